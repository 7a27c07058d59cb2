/*
 * Covers small UI helpers: the pointer and trigger relays, the component that fits scrolling to
 * content size, and the version label. The relay tests call the static Add, which returns the
 * existing component on a second call, then raise events by touch or directly. The remaining tests
 * build a few objects and read the result straight after adding a component or changing a size,
 * without a Tick.
 */
using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Game.Tests.UI;

public sealed class RelayTests : UIGameTestBase
{
    [Fact]
    public void The_relay_is_made_once_and_passes_events_to_subscribers_in_order()
    {
        var canvas = BuildScene();
        var obj = Create("Area", canvas);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        obj.AddComponent<Empty4Raycast>();
        var relay = Event_OnEngineEvent.Add(obj);
        Assert.Same(relay, Event_OnEngineEvent.Add(obj));
        var log = new List<string>();
        relay.OnPointerClickEvent += _ => log.Add("first");
        relay.OnPointerClickEvent += _ => log.Add("second");
        relay.OnPointerEnterEvent += _ => log.Add("enter");
        relay.OnPointerEventUpEvent += _ => log.Add("up");
        relay.OnPointerEventExitEvent += _ => log.Add("exit");
        Tick(1);
        Host.Input.Tap(Host.Frames, new Vector2(270, 480));
        Tick(3);
        // One tap gives the whole sequence: enter on touch, up before click, and exit last,
        // because a lifted finger no longer hovers. The two click handlers run in the order they
        // subscribed.
        Assert.Equal(new[] { "enter", "up", "first", "second", "exit" }, log);

        // Nobody subscribes to this relay, so the direct calls show that an event without handlers
        // passes quietly.
        var quiet = Event_OnEngineEvent.Add(Create("Quiet"));
        var data = new PointerEventData(null);
        quiet.OnDrag(data);
        quiet.OnPointerClick(data);
        quiet.OnEndDrag(data);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_trigger_relay_is_made_once_and_clears_its_fields_when_destroyed()
    {
        var obj = Create("Zone");
        var relay = Event_OnTriggerEnter.Add(obj);
        Assert.Same(relay, Event_OnTriggerEnter.Add(obj));
        relay.OnTriggerEnterAction = _ => { };
        EngineObject.Destroy(relay);
        // Destruction takes effect as the frame runs. The C# object can still be reached
        // afterwards, so clearing the field is what stops it from keeping the handler alive.
        Tick(1);
        Assert.Null(relay.OnTriggerEnterAction);
    }

    [Fact]
    public void Size_to_drag_mode_scrolls_only_along_axes_where_the_content_is_larger()
    {
        var canvas = BuildScene();
        var view = Create("View", canvas);
        view.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 600);
        var scroll = view.AddComponent<ScrollRect>();
        var content = Create("Content", view);
        var rt = content.AddComponent<RectTransform>();
        // Against the 400 by 600 view, a width of 300 fits and turns horizontal scrolling off,
        // while a height of 800 overflows and leaves vertical on. Widening to 500 must turn
        // horizontal back on at once.
        rt.SizeDelta = new Vector2(300, 800);
        var mode = content.AddComponent<SizeToDragMode>();
        Assert.Same(scroll, mode.scrollRect);
        Assert.False(scroll.Horizontal);
        Assert.True(scroll.Vertical);
        rt.SizeDelta = new Vector2(500, 800);
        Assert.True(scroll.Horizontal);
        Assert.True(scroll.Vertical);
    }

    [Fact]
    public void Size_to_drag_mode_without_a_scroll_view_only_logs()
    {
        BuildScene();
        // Logging has to be switched on first, or the expected line might not reach Logs.
        XDebug.SetLogActive(LogHelper.ALLLOG);
        var content = Create("Loose", CanvasObject);
        var rt = content.AddComponent<RectTransform>();
        content.AddComponent<SizeToDragMode>();
        rt.SizeDelta = new Vector2(10, 10);
        Assert.Contains(Logs, l => l.Text.Contains(" scrollRect is null"));
    }

    [Fact]
    public void The_version_line_names_version_kind_and_platform()
    {
        var obj = Create("Version");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Text>();
        var v = obj.AddComponent<GetVersionText>();
        // The literal pins the current kind and platform, so changing either constant fails here,
        // while the next assert checks that the label is built from those constants.
        Assert.Equal("V" + Runtime.Options.Version + "_K19_P1", v.text!.Content);
        Assert.Equal($"V{Runtime.Options.Version}_K{GameConst.GameKind}_P{GameConst.Platfrom}", v.text.Content);
    }
}
