/*
 * Starts the UI demo in a game session and plays scripted touches against it, first a tap on its
 * button and then a drag on its joystick. Input is queued for frame numbers counted from
 * `Host.Frames`, and takes effect as the following ticks reach them.
 */
using System.Numerics;
using Tavo.Demos;
using Tavo.Engine;
using Tavo.Engine.UI;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.UI;

public sealed class UIDemoTests : GameTestBase
{
    [Fact]
    public void The_ui_demo_clicks_and_steers_through_scripted_touches()
    {
        var session = new Tavo.GameSession(Runtime, new Tavo.TavoOptions());
        new UIDemo().Start(session);
        Tick(2);
        var button = SceneObject.Find("Button")!.GetComponent<Button>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Input.Tap(Host.Frames, new Vector2(270, 150));
        Tick(3);
        Assert.Equal(1, clicks);
        var stick = SceneObject.FindObjectOfType<JoyStick>()!;
        var moved = Vector2.Zero;
        var previous = stick.onMove;
        // Assigning `onMove` replaces the handler, so the earlier one is called from inside to
        // keep the demo's own reaction working.
        stick.onMove = v => { moved = v; previous?.Invoke(v); };
        // The stick anchors two frames after touch-down; then the finger moves 150 px right.
        var f = Host.Frames;
        Host.Input.Down(f, 0, new Vector2(270, 600));
        Host.Input.Move(f + 3, 0, new Vector2(420, 600));
        Tick(5);
        Assert.Equal(new Vector2(1, 0), moved);
        Assert.Empty(Errors);
    }
}
