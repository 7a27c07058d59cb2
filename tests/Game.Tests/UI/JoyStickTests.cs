/*
 * Drives a JoyStick with scripted touches and checks where its ring, arrow and foreground end up
 * and which callbacks fire. BuildStick has to run first, because it makes the scene, wires the
 * stick and points its callbacks at _events and _moves. Hold then presses finger 0 and waits for
 * the stick to anchor, and MoveTo shifts that same finger relative to Start. Input is queued for a
 * host frame and takes effect only when Tick runs that frame, so a Tick follows the input before
 * the asserts.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;

namespace Tavo.Game.Tests.UI;

public sealed class JoyStickTests : UIGameTestBase
{
    /// <summary>
    /// Receives the offset divided by the radius, so a fully deflected stick reports a vector of
    /// length 1.
    /// </summary>
    private readonly List<Vector2> _moves = new();
    private readonly List<string> _events = new();
    private JoyStick _stick = null!;
    private Transform _ring = null!;
    private Transform _fore = null!;
    private Transform _arrow = null!;

    /// <summary>
    /// Screen pixels counted from the bottom left. The canvas centre is (270, 480), so a ring
    /// anchored here has the local position (-70, -180).
    /// </summary>
    private static readonly Vector2 Start = new(200, 300);

    private void BuildStick(float radius = 100f)
    {
        var canvas = BuildScene();
        var obj = Create("Stick", canvas);
        obj.AddComponent<RectTransform>();
        var ring = Create("Ring", obj);
        ring.AddComponent<RectTransform>();
        var fore = Create("Fore", ring);
        var arrow = Create("Arrow", ring);
        // The references and callbacks are set inside the hold, so they are in place before the
        // scope closes and Tick(1) runs the first frame.
        using (Runtime.HoldLifecycle())
        {
            _stick = obj.AddComponent<JoyStick>();
            _stick.m_background = ring.Transform;
            _stick.m_foreground = fore.Transform;
            _stick.m_arrow = arrow.Transform;
            _stick.m_radius = radius;
            _stick.onEnter = () => _events.Add("enter");
            _stick.onLeave = () => _events.Add("leave");
            _stick.onMove = v => _moves.Add(v);
        }

        _ring = ring.Transform;
        _fore = fore.Transform;
        _arrow = arrow.Transform;
        Tick(1);
    }

    /// <summary>Finger 0 down at <see cref="Start"/>, held until the stick anchors (two frames later).</summary>
    private void Hold()
    {
        var f = Host.Frames;
        Host.Input.Down(f, 0, Start);
        Tick(3);
        Assert.Equal(JoyStick.JoyStickState.OnStay, _stick.State);
    }

    /// <summary>
    /// The offset counts from Start, not from the last move, so it equals the stick's deflection
    /// only while the ring is still anchored at Start.
    /// </summary>
    private void MoveTo(Vector2 offset)
    {
        Host.Input.Move(Host.Frames, 0, Start + offset);
        Tick(1);
    }

    /// <summary>
    /// With a radius of 100, (300, 400) has length 500 and is scaled by 100/500 to (60, 80),
    /// keeping its direction. (30, 40) has length 50 and passes unchanged, and so does half a
    /// pixel, which shows there is no dead zone at that size.
    /// </summary>
    [Theory]
    [InlineData(300, 400, 60, 80)]
    [InlineData(30, 40, 30, 40)]
    [InlineData(-0.5f, 0, -0.5f, 0)]
    public void The_offset_is_clamped_to_the_radius(float dx, float dy, float kx, float ky)
    {
        BuildStick();
        Assert.False(_ring.SceneObject.ActiveSelf);
        Hold();
        Assert.True(_ring.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(200 - 270, 300 - 480, 0), _ring.LocalPosition);
        MoveTo(new Vector2(dx, dy));
        Assert.Equal(new Vector3(kx, ky, 0), _arrow.LocalPosition);
        Assert.Equal(new Vector2(kx / 100, ky / 100), _moves[^1]);
        Assert.Equal(new[] { "enter" }, _events);
    }

    /// <summary>
    /// Zero is straight up and z falls as the stick turns clockwise: right is -90, down -180 and
    /// left -270.
    /// </summary>
    [Theory]
    [InlineData(50, 0, -90)]
    [InlineData(0, -50, -180)]
    [InlineData(0, 50, 0)]
    [InlineData(-50, 0, -270)]
    public void The_foreground_turns_to_point_along_the_stick(float dx, float dy, float z)
    {
        BuildStick();
        Hold();
        MoveTo(new Vector2(dx, dy));
        // Compares the angle between the two rotations rather than their components, since one
        // orientation can be written in several ways: -270 and 90 degrees are the same turn.
        Assert.True(Rotation.Angle(_fore.LocalRotation, Rotation.Euler(0, 0, z)) < 0.01f);
    }

    [Fact]
    public void A_touch_on_a_button_does_not_start_the_stick()
    {
        BuildStick();
        // No anchors or position are set, so the button sits at the canvas centre, (270, 480),
        // exactly where the tap lands.
        var button = Create("Button", CanvasObject);
        var rt = button.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100, 100);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        Tick(1);
        Host.Input.Tap(Host.Frames, new Vector2(270, 480));
        Tick(4);
        Assert.Empty(_events);
        Assert.Equal(JoyStick.JoyStickState.None, _stick.State);
    }

    /// <summary>
    /// The touch ends before the stick reaches OnStay, yet onLeave must still pair with onEnter, or
    /// a listener would go on believing the stick is held. The final state is OnLeave, which
    /// differs from the None of a stick that was never touched.
    /// </summary>
    [Fact]
    public void A_quick_tap_is_always_let_go_even_before_the_ring_shows()
    {
        BuildStick();
        Host.Input.Tap(Host.Frames, Start);
        Tick(3);
        Assert.Equal(new[] { "enter", "leave" }, _events);
        Assert.False(_ring.SceneObject.ActiveSelf);
        Assert.Empty(_moves);
        Assert.Equal(JoyStick.JoyStickState.OnLeave, _stick.State);
    }

    // A press and its lift between the same two frames: beside the UI it is a whole touch of the stick,
    // on a button it is the button's alone.
    [Theory]
    [InlineData(false, "enter leave")]
    [InlineData(true, "")]
    public void A_tap_shorter_than_a_frame_reports_its_leave_and_never_starts_the_stick_from_a_button(bool onButton, string expected)
    {
        BuildStick();
        var button = Create("Button", CanvasObject);
        var rt = button.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100, 100);
        button.AddComponent<Image>();
        // Counts clicks to show that just one side takes the touch: either one click and no stick
        // events, or enter and leave with no click.
        var clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Tick(1);
        var at = onButton ? new Vector2(270, 480) : Start;
        Host.Input.Down(Host.Frames, 0, at);
        Host.Input.Up(Host.Frames, 0, at);
        Tick(3);
        Assert.Equal(expected, string.Join(' ', _events));
        Assert.Equal(onButton ? 1 : 0, clicks);
        Assert.False(_ring.SceneObject.ActiveSelf);
        Assert.Equal(onButton ? JoyStick.JoyStickState.None : JoyStick.JoyStickState.OnLeave, _stick.State);
    }

    [Fact]
    public void Without_force_the_stick_moves_but_reports_nothing()
    {
        BuildStick();
        // Clearing m_force silences onMove alone: the arrow still follows to (30, 0), and enter
        // and leave are still reported.
        _stick.m_force = false;
        Hold();
        MoveTo(new Vector2(30, 0));
        Assert.Equal(new Vector3(30, 0, 0), _arrow.LocalPosition);
        Assert.Empty(_moves);
        Host.Input.Up(Host.Frames, 0, Start);
        Tick(1);
        Assert.Equal(new[] { "enter", "leave" }, _events);
        Assert.False(_ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_finger_re_enters_and_the_stick_re_anchors_at_the_pointer()
    {
        BuildStick();
        Hold();
        MoveTo(new Vector2(40, 0));
        // The new press sends the stick back to OnEnter without a leave in between, so listeners
        // must accept two enters in a row. The ring stays visible meanwhile.
        Host.Input.Down(Host.Frames, 1, new Vector2(500, 900));
        Tick(1);
        Assert.Equal(new[] { "enter", "enter" }, _events);
        Assert.Equal(JoyStick.JoyStickState.OnEnter, _stick.State);
        Assert.True(_ring.SceneObject.ActiveSelf);
        Tick(2);
        // The pointer follows the first finger: the ring moves under it.
        Assert.Equal(JoyStick.JoyStickState.OnStay, _stick.State);
        // Finger 0 was last at x = 200 + 40 = 240, so the ring's local x is 240 - 270 = -30, and
        // the second finger's (500, 900) plays no part.
        Assert.Equal(new Vector3(240 - 270, 300 - 480, 0), _ring.LocalPosition);

        // Lifting the second finger changes nothing; breaking the stick lets it go.
        Host.Input.Up(Host.Frames, 1, new Vector2(500, 900));
        Tick(1);
        Assert.Equal(2, _events.Count);
        _stick.BreakeJoyStick();
        Assert.Equal("leave", _events[^1]);
        // A second break finds the stick already released and must not report another leave, so
        // the count stays at three.
        _stick.BreakeJoyStick();
        Assert.Equal(3, _events.Count);
    }
}
