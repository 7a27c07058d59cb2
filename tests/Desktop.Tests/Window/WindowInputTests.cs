/*
 * Drives a real EngineRuntime from a scripted device and checks the touches, keys, steering and
 * GUI clicks that come out. A test sets the device's state or queues clicks and taps, then calls
 * Poll, which runs one engine frame, and reads the result from the runtime's input. Frame does the
 * same where exactly one touch is expected. Expected positions rest on one fixed view: game x is
 * window x less 50, and game y is 960 less window y, because touches count y from the bottom.
 */
using System.Numerics;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine.Desktop;
using Tavo.Engine.Gui;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;

namespace Tavo.Desktop.Tests.Window;

/// <summary>The window's pointer as the engine sees it, in the real frame loop without a window.</summary>
[Collection("Window")]
public sealed class WindowInputTests : IDisposable
{
    private readonly ScriptedWindowDevice _device = new();
    private readonly EngineRuntime _runtime = new(new EngineOptions { RealTime = () => 0 });
    /// <summary>
    /// At full height a 540:960 picture is 540 wide in the 640 wide window, which leaves a 50 pixel
    /// bar on either side.
    /// </summary>
    private readonly GameView _view = GameView.Fit(640, 960, 540f / 960f);

    public WindowInputTests() => _runtime.InputSource = new WindowInput(_device, () => _view, _runtime.DebugGui);

    private InputState _input => _runtime.Input;

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void MouseIsFingerZeroThroughItsPhases()
    {
        _device.MousePosition = new Vector2(150f, 200f);
        _device.MouseDown = true;
        Assert.Equal(TouchPhase.Began, Frame().Phase);
        Assert.Equal(TouchPhase.Stationary, Frame().Phase);
        _device.MousePosition = new Vector2(160f, 190f);
        var moved = Frame();
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // Window (160, 190) gives 160 - 50 = 110 and 960 - 190 = 770; moving up in the window
        // raises y, hence the positive delta.
        Assert.Equal(new Vector2(110f, 770f), moved.Position);
        Assert.Equal(new Vector2(10f, 10f), moved.DeltaPosition);
        _device.MouseDown = false;
        var ended = Frame();
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(0, ended.FingerId);
        // Poll and not Frame, because Frame would fail on the zero touches expected once the ended
        // one is gone.
        Poll();
        Assert.Equal(0, _input.TouchCount);
    }

    [Fact]
    public void PressInTheBarsIsNoTouchButAPressDraggedIntoThemStaysOne()
    {
        _device.MousePosition = new Vector2(10f, 300f);
        _device.MouseDown = true;
        Poll();
        Assert.Equal(0, _input.TouchCount);
        // The release gets a frame of its own, so that the press below counts as a new one and not
        // as the refused one carried on.
        _device.MouseDown = false;
        Poll();

        _device.MousePosition = new Vector2(60f, 300f);
        _device.MouseDown = true;
        Poll();
        _device.MousePosition = new Vector2(10f, 300f);
        var t = Frame();
        Assert.Equal(TouchPhase.Moved, t.Phase);
        // 10 - 50 = -40: a dragged touch is not clamped to the game's edge.
        Assert.Equal(-40f, t.Position.X);
    }

    [Fact]
    public void TouchPointsAreFurtherFingersAndKeysPassThrough()
    {
        // The device's own id 7 does not come through: the point is reported as finger 1, finger 0
        // being the mouse.
        _device.Touches.Add((7, new Vector2(100f, 100f)));
        _device.SetKey(KeyCode.W, true);
        Poll();
        Assert.Equal(1, _input.TouchCount);
        Assert.Equal(1, _input.GetTouch(0).FingerId);
        Assert.True(_input.GetKey(KeyCode.W));
        _device.Touches.Clear();
        Poll();
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(50f, 860f), _input.GetTouch(0).Position);
    }

    [Fact]
    public void QueuedClicksAndKeyTapsShorterThanAFrameReachTheGameInOrder()
    {
        // Both ends of a click fall into the same frame, so two clicks inside the picture give
        // four touches in the order they were queued.
        _device.Click(new Vector2(150f, 200f));
        _device.Click(new Vector2(10f, 200f));   // in the bars: no touch
        _device.Click(new Vector2(160f, 210f));
        _device.TapKey(KeyCode.Space);
        _device.TapKey(KeyCode.Space);
        Poll();

        var touches = Enumerable.Range(0, _input.TouchCount).Select(_input.GetTouch).ToList();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended }, touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(100f, 760f), touches[0].Position);
        Assert.Equal(new Vector2(110f, 750f), touches[3].Position);
        Assert.Equal(2, _input.GetKeyDownCount(KeyCode.Space));
        Assert.False(_input.GetKey(KeyCode.Space));
        Poll();
        Assert.Equal(0, _input.TouchCount);
        Assert.False(_input.GetKeyDown(KeyCode.Space));
    }

    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.Left }, -1f, 0f)]
    [InlineData(new[] { KeyCode.D, KeyCode.S }, 0.7071f, -0.7071f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    public void WasdAndArrowsSteerWithinTheUnitCircle(KeyCode[] keys, float x, float y)
    {
        foreach (var k in keys)
        {
            _device.SetKey(k, true);
        }

        Poll();
        var d = KeyboardSteering.Direction;
        // D and S add up to (1, -1), which is scaled to length 1 and so gives 0.7071 on both axes;
        // A and D cancel out.
        Assert.Equal(x, d.X, 3);
        Assert.Equal(y, d.Y, 3);
    }

    [Fact]
    public void DebugGuiButtonClicksOnReleaseInTopLeftPixels()
    {
        var button = new SceneObject("gui").AddComponent<GuiButton>();
        // Window (70, 20) is game (20, 20) from the top left: inside the button at (10, 10, 100, 40).
        _device.MousePosition = new Vector2(70f, 20f);
        _device.MouseDown = true;
        Poll();
        Assert.Equal(0, button.Clicks);
        _device.MouseDown = false;
        Poll();
        Assert.Equal(1, button.Clicks);
    }

    /// <summary>
    /// Device state must be set before this call, as the frame run here is what reads it.
    /// </summary>
    private void Poll()
    {
        _device.BeginFrame();
        _runtime.Frame(1f / 60f);
    }

    private sealed class GuiButton : Behaviour
    {
        public int Clicks;

        protected override void OnGUI()
        {
            if (DebugOverlay.Button(new Engine.Mathematics.Rect(10f, 10f, 100f, 40f), "Go"))
            {
                Clicks++;
            }
        }
    }

    private Touch Frame()
    {
        Poll();
        Assert.Equal(1, _input.TouchCount);
        return _input.GetTouch(0);
    }
}
