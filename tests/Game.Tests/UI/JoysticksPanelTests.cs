/*
 * Checks the knob position, angle, axis values and callbacks of a JoysticksPanel placed inside a
 * larger pad. Build creates the pad, the panel and its three rects, and logs the callbacks to _log
 * in the order they arrive. The fixed-ring tests call OnDrag on the panel directly through
 * DragTwice, while the floating test sends its events through the relay found on the pad. The
 * pointer is set with Hover and a Tick before the drag calls.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Game.Tests.UI;

public sealed class JoysticksPanelTests : UIGameTestBase
{
    private JoysticksPanel _panel = null!;
    private RectTransform _ring = null!;
    private RectTransform _handle = null!;
    private RectTransform _knob = null!;
    private readonly List<string> _log = new();

    /// <summary>
    /// With isMove true the ring jumps to the pointer when a drag begins; the tests that pass false
    /// measure from a ring that stays at its anchored position of zero.
    /// </summary>
    private void Build(bool isMove)
    {
        var canvas = BuildScene();
        var pad = Create("Pad", canvas);
        var padRect = pad.AddComponent<RectTransform>();
        padRect.SizeDelta = new Vector2(400, 400);
        var obj = Create("Panel", pad);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100, 100);
        _ring = Child(obj, "Ring");
        _handle = Child(obj, "Handle");
        _knob = Child(obj, "Knob");
        using (Runtime.HoldLifecycle())
        {
            _panel = obj.AddComponent<JoysticksPanel>();
            _panel.isMove = isMove;
            _panel.rectTransform = _ring;
            _panel.handlerbarRect = _handle;
            _panel.barRect = _knob;
            _panel.BeginJoysticks = b => _log.Add("begin " + b);
            _panel.UpdateAngle = a => _log.Add("angle");
            _panel.UpdateVertical = v => _log.Add("vertical");
            _panel.UpdateHorizontal = h => _log.Add("horizontal");
        }

        Tick(1);
    }

    private RectTransform Child(SceneObject parent, string name)
    {
        var rt = Create(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(20, 20);
        return rt;
    }

    /// <summary>Two drag steps with the pointer at <paramref name="pointer"/> screen pixels.</summary>
    private void DragTwice(Vector2 pointer)
    {
        Host.Input.Hover(Host.Frames, pointer);
        Tick(1);
        var data = new PointerEventData(null) { Position = pointer };
        // Both steps use the same data, so the second repeats the callbacks with the pointer at
        // rest.
        _panel.OnDrag(data);
        _panel.OnDrag(data);
    }

    [Fact]
    public void Held_80_units_right_of_the_ring_the_knob_stops_at_the_radius()
    {
        Build(false);
        DragTwice(new Vector2(80, 0));
        var knob = _knob.AnchoredPosition - _ring.AnchoredPosition;
        Assert.Equal(50f, knob.X, 4);
        Assert.Equal(0f, knob.Y, 4);
        // Horizontal is the pointer's distance over the radius of 50, so 80 / 50 = 1.6, while the
        // knob itself stops at 50.
        Assert.Equal(1.6f, _panel.Horizontal, 4);
        Assert.Equal(0f, _panel.Vertical, 4);
        Assert.Equal(90f, _panel.Angle, 3);
        Assert.Equal(new[] { "angle", "vertical", "horizontal", "angle", "vertical", "horizontal" }, _log);
    }

    /// <summary>
    /// Straight up reads 360, not 0, so code that uses the angle has to treat the two as the same
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(0, 80, 360)]
    [InlineData(80, 0, 90)]
    [InlineData(-80, 0, 270)]
    [InlineData(0, -80, 180)]
    public void The_angle_runs_clockwise_from_up(float x, float y, float angle)
    {
        Build(false);
        DragTwice(new Vector2(x, y));
        Assert.Equal(angle, _panel.Angle, 2);
        Assert.InRange(_panel.Vertical, -1f, 1f);
    }

    [Fact]
    public void Ending_a_floating_drag_resets_the_values_and_sends_the_ring_home()
    {
        Build(true);
        // Build adds no relay, so finding one here shows that the panel puts it on its parent,
        // which lets a drag start anywhere on the 400 by 400 pad.
        var relay = _panel.Transform.Parent!.SceneObject.GetComponent<Event_OnEngineEvent>()!;
        Host.Input.Hover(Host.Frames, new Vector2(120, 60));
        Tick(1);
        // No Position is set here, so the ring reaching (120, 60) shows that the panel reads the
        // hovered pointer and not the event's own position.
        var data = new PointerEventData(null);
        relay.OnBeginDrag(data);
        Assert.True(_panel.isEnter);
        Assert.Equal(new Vector2(120, 60), _ring.AnchoredPosition);
        relay.OnDrag(data);
        relay.OnDrag(data);
        var angle = _panel.Angle;
        relay.OnEndDrag(data);
        Assert.Equal(0f, _panel.Horizontal);
        Assert.Equal(0f, _panel.Vertical);
        // The angle outlives the drag: only the two axis values return to zero, so the last
        // direction can still be read.
        Assert.Equal(angle, _panel.Angle);
        Assert.Equal(Vector2.Zero, _ring.AnchoredPosition);
        Assert.False(_panel.isEnter);
        Assert.Equal("begin True", _log[0]);
        Assert.Equal("begin False", _log[^1]);

        // A disabled panel must ignore the relay, which stays on the pad and can still be called.
        _panel.Enabled = false;
        _log.Clear();
        relay.OnBeginDrag(data);
        Assert.Empty(_log);
    }
}
