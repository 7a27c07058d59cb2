/*
 * Loads screens from JSON templates through UIMgr and checks that the components come up wired and
 * usable. WriteScreen has to store the template before CreateUIByPath asks for the same path. One
 * class plays a tap and a drag on a screen with a stick and a button; the other reads back the
 * settings of widgets and tweens. Together they cover what the tests that build objects in code do
 * not: text values and object paths turned into component fields.
 */
using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.UI;

namespace Tavo.Game.Tests.UI;

/// <summary>A play-like screen opened from its template through the UI manager, driven by scripted touches.</summary>
public sealed class ScreenFlowTests : UIGameTestBase
{
    private const string PlayPath = "Assets/Test/UIPlayTest.prefab";

    /// <summary>
    /// The stick's anchors run from 0 to 1 with no extra size, so it fills the screen and a touch
    /// beside the button can start it. The m_ fields name their targets by path from the screen's
    /// root, so renaming a child means changing those paths as well. Start comes after Stick, which
    /// places the button above the stick's area.
    /// </summary>
    private const string Children = """
        {
          "name": "Stick",
          "components": [
            { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
            { "type": "JoyStick", "m_background": "Stick/Ring", "m_foreground": "Stick/Ring/Fore", "m_arrow": "Stick/Ring/Arrow", "m_radius": 100 }
          ],
          "children": [
            {
              "name": "Ring",
              "components": [ { "type": "RectTransform", "SizeDelta": [200, 200] }, { "type": "Image", "RaycastTarget": false } ],
              "children": [
                { "name": "Fore", "components": [ { "type": "RectTransform" } ] },
                { "name": "Arrow", "components": [ { "type": "RectTransform", "SizeDelta": [60, 60] } ] }
              ]
            }
          ]
        },
        {
          "name": "Start",
          "components": [
            { "type": "RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "SizeDelta": [240, 100], "AnchoredPosition": [0, 150] },
            { "type": "Image" },
            { "type": "Button" }
          ]
        }
        """;

    [Fact]
    public void A_screen_template_opened_by_the_manager_takes_a_click_and_a_joystick_drag()
    {
        BuildScene();
        WriteScreen(PlayPath, "UIPlayTest", """{ "type": "UIBase" }""", Children);
        var mgr = new UIMgr(Assets);
        var screen = mgr.CreateUIByPath(PlayPath)!;
        Assert.NotNull(screen);
        var start = screen.Transform.Find("Start")!;
        var stick = screen.Transform.Find("Stick")!.SceneObject.GetComponent<JoyStick>()!;
        var clicks = 0;
        // Counts clicks over the whole test, so the same counter also shows that the later drag
        // never presses the button.
        start.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var moves = new List<Vector2>();
        var events = new List<string>();
        stick.onEnter = () => events.Add("enter");
        stick.onLeave = () => events.Add("leave");
        stick.onMove = moves.Add;
        Tick(1);

        // The button sits at the bottom centre, 150 up: screen point (270, 150).
        Host.Input.Tap(Host.Frames, new Vector2(270, 150));
        Tick(3);
        Assert.Equal(1, clicks);
        // The tap on the button must leave the stick alone, although the stick's area covers that
        // point too.
        Assert.Empty(events);

        // A drag elsewhere steers: anchored two frames after touch-down, then 300 right and 400 up.
        var from = new Vector2(200, 500);
        var f = Host.Frames;
        // The whole drag is queued ahead by frame. The first Tick(3) runs f to f + 2, enough to
        // anchor. Tick(5) then runs f + 3 to f + 7, taking in both moves and the lift at f + 6.
        Host.Input.Down(f, 0, from);
        Host.Input.Move(f + 3, 0, from + new Vector2(15, 20));
        Host.Input.Move(f + 4, 0, from + new Vector2(300, 400));
        Host.Input.Up(f + 6, 0, from + new Vector2(300, 400));
        Tick(3);
        Assert.Equal(JoyStick.JoyStickState.OnStay, stick.State);
        Tick(5);
        Assert.Equal(new[] { "enter", "leave" }, events);
        Assert.Equal(1, clicks);
        // The first report is (15, 20) / 100. The second move is 500 long, so it is cut to the
        // radius of 100 and reported as (0.6, 0.8).
        Assert.Equal(new Vector2(0.15f, 0.2f), moves[0]);
        Assert.Equal(new Vector2(0.6f, 0.8f), moves[^1]);
        // The small margin allows for float rounding when a clamped vector is scaled to length 1.
        Assert.All(moves, m => Assert.True(m.Length() <= 1.0001f));
        Assert.False(stick.Transform.Find("Ring")!.SceneObject.ActiveSelf);
    }
}

/// <summary>
/// Checks loading alone: no touches are sent, and the values written in the template are compared
/// with the fields of the created components.
/// </summary>
public sealed class ScreenTemplateTests : UIGameTestBase
{
    [Fact]
    public void Widgets_and_editor_tweens_load_from_a_template_with_their_settings()
    {
        BuildScene();
        WriteScreen("Assets/Test/UIWidgets.prefab", "UIWidgets", "", """
            {
              "name": "Pulse",
              "components": [
                { "type": "RectTransform", "SizeDelta": [50, 50] },
                { "type": "DoScale", "time": 0.5, "endValue": [2, 2, 2], "loop": true, "loopCount": 0, "loopType": "Yoyo",
                  "curveType": "AnimationCurve", "animCurve": { "Keys": [ { "Time": 0, "Value": 0 }, { "Time": 1, "Value": 1 } ] } },
                { "type": "Empty4Raycast" },
                { "type": "Event_OnEngineEvent" }
              ]
            },
            {
              "name": "Pad",
              "components": [
                { "type": "RectTransform", "SizeDelta": [300, 300] },
                { "type": "Image", "Color": "#FF8800", "Type": "Filled", "FillMethod": "Radial360", "FillAmount": 0.5 },
                { "type": "HorizontalLayoutGroup", "Spacing": 12, "Padding": { "Left": 4, "Right": 4, "Top": 2, "Bottom": 2 } }
              ],
              "children": [
                {
                  "name": "Panel",
                  "components": [
                    { "type": "RectTransform", "SizeDelta": [100, 100] },
                    { "type": "JoysticksPanel", "isMove": true, "rectTransform": "Pad/Panel", "handlerbarRect": "Pad/Panel", "barRect": "Pad/Panel" }
                  ]
                }
              ]
            }
            """);
        var mgr = new MirnBasic.UI.UIMgr(Assets);
        var screen = mgr.CreateUIByPath("Assets/Test/UIWidgets.prefab");
        Assert.NotNull(screen);
        // Checked here for loading faults and again after five frames, when the tween and the
        // layout have had time to run.
        Assert.Empty(Errors);
        var pulse = screen!.Transform.Find("Pulse")!.SceneObject.GetComponent<DoScale>()!;
        // The template asks for a loop with a count of 0, and the component turns that into -1,
        // the tween's value for repeating without end.
        Assert.Equal(-1, pulse.loopCount);
        // No Tick has run yet, so the tween must already have been started by the time the screen
        // is returned.
        Assert.True(pulse.anim!.Value.IsActive);
        Assert.Equal(2, pulse.animCurve!.Length);
        var pad = screen.Transform.Find("Pad")!.SceneObject;
        Assert.Equal(12f, pad.GetComponent<Tavo.Engine.UI.HorizontalLayoutGroup>()!.Spacing);
        Assert.Equal(0.5f, pad.GetComponent<Tavo.Engine.UI.Image>()!.FillAmount);
        var panel = pad.Transform.Find("Panel")!.SceneObject.GetComponent<JoysticksPanel>()!;
        // The template gives Pad no relay, only Pulse. This one is there because the
        // JoysticksPanel child adds it to its parent.
        Assert.NotNull(pad.GetComponent<Event_OnEngineEvent>());
        Assert.True(panel.isMove);
        Tick(5);
        Assert.Empty(Errors);
    }
}
