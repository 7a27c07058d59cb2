/*
 * Steps a real window frame by frame with the scripted device and checks what the host does
 * between window and game: pointer mapping, drawing, hot keys, pausing and stored preferences. A
 * test sets the state of Device, which keeps it until changed, and calls Step so that the host
 * reads it. A hot key must therefore be released and stepped before it can count as pressed again.
 * WhiteBox and PauseProbe make drawing and pause calls visible to the assertions.
 */
using System.Numerics;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine;
using Tavo.Engine.Audio;
using Tavo.Engine.Gui;
using Tavo.Engine.Input;
using Tavo.Engine.Mathematics;

namespace Tavo.Desktop.Tests.Window;

public sealed class WindowHostTests : WindowTestBase
{
    [DisplayTheory]
    [InlineData(540, 960, 150f, 200f, 150f, 760f)]
    [InlineData(640, 960, 150f, 200f, 100f, 760f)] // 50 px bars left and right
    [InlineData(540, 1060, 150f, 250f, 150f, 760f)] // 50 px bars above and below
    public void MousePressAtAWindowPixelIsFingerZeroAtTheBottomLeftPoint(int ww, int wh, float mx, float my, float gx, float gy)
    {
        var host = Open();
        host.Resize(ww, wh);
        host.Step(3);
        // The game keeps its 540 by 960 in all three windows; the bars take up what is left.
        Assert.Equal(540, host.Runtime.Screen.Width);
        Assert.Equal(960, host.Runtime.Screen.Height);

        Device.MousePosition = new Vector2(mx, my);
        Device.MouseDown = true;
        host.Step();
        var touch = host.Runtime.Input.GetTouch(0);
        Assert.Equal(0, touch.FingerId);
        Assert.Equal(TouchPhase.Began, touch.Phase);
        // In the 640 wide window x is 150 - 50 = 100 and y is 960 - 200 = 760. In the 1060 high
        // one the 50 px bar comes off y first: 250 - 50 = 200, which again gives 760.
        Assert.Equal(new Vector2(gx, gy), touch.Position);

        Device.MouseDown = false;
        host.Step();
        // The finger can still be read in the frame in which it was lifted.
        Assert.Equal(TouchPhase.Ended, host.Runtime.Input.GetTouch(0).Phase);
    }

    [DisplayFact]
    public void DebugGuiIsDrawnFromTheTopLeftOfTheGameView()
    {
        var host = Open();
        host.Resize(640, 960);
        host.Step(3);
        new SceneObject("gui").AddComponent<WhiteBox>();
        var image = host.StepAndRead();
        Assert.Equal(640, image.Width);
        // The box covers game (20..220, 30..130) from the top left over a black frame; the game starts 50 px in.
        Assert.True(image.GetPixel(50 + 120, 80).B > 0.05f);
        // One point left of the box and one below it. Were y counted from the bottom, the box
        // would fill rows 830 to 930 and miss the lit pixel above.
        Assert.Equal(Color.Black, image.GetPixel(50 + 10, 80));
        Assert.Equal(Color.Black, image.GetPixel(50 + 120, 140));
    }

    [DisplayFact]
    public void AnOutputResolutionIsRenderedAtItsSizeAndScaledIntoTheView()
    {
        var host = Open();
        host.Runtime.Screen.SetResolution(270, 480, true);
        host.Step(2);
        // The view's pixel size follows the requested resolution, though the window is still 540
        // by 960.
        Assert.Equal((270, 480), (host.View.PixelWidth, host.View.PixelHeight));
        Assert.Equal((270, 480), (host.Runtime.Screen.Width, host.Runtime.Screen.Height));

        // The box at game (20..220, 30..130) fills twice that in the 540-pixel window.
        new SceneObject("gui").AddComponent<WhiteBox>();
        var image = host.StepAndRead();
        Assert.Equal(540, image.Width);
        Assert.True(image.GetPixel(2 * 120, 2 * 80).B > 0.05f);
        Assert.True(image.GetPixel(2 * 200, 2 * 120).B > 0.05f);
        // Game row 140 lies just under the box, whose lower edge at 130 is window row 260.
        Assert.Equal(Color.Black, image.GetPixel(2 * 120, 2 * 140));

        // Pointer points are pixels of the requested size.
        Device.MousePosition = new Vector2(270f, 480f);
        Device.MouseDown = true;
        host.Step();
        // Window points are halved, 270 to 135 and 480 to 240, and y is then counted from the
        // bottom: 480 - 240 = 240.
        Assert.Equal(new Vector2(135f, 240f), host.Runtime.Input.GetTouch(0).Position);
    }

    [DisplayFact]
    public void EscapePausesAndResumes()
    {
        var host = Open();
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        host.Step(2);
        var frames = host.Frames;
        Device.SetKey(KeyCode.Escape, true);
        host.Step(3);
        Assert.True(host.Paused);
        // Escape stays down for three steps, yet no frame is added and a single pause call
        // arrives; a key that repeated would resume the game.
        Assert.Equal(frames, host.Frames);
        Assert.Equal(new[] { true }, probe.Seen);
        Device.SetKey(KeyCode.Escape, false);
        // This step lets the host see the key up, without which the next SetKey would be no new
        // press.
        host.Step();
        Device.SetKey(KeyCode.Escape, true);
        host.Step(2);
        Assert.False(host.Paused);
        Assert.True(host.Frames > frames);
        Assert.Equal(new[] { true, false }, probe.Seen);
    }

    [DisplayFact]
    public void AGameThatOwnsItsPauseGetsEscapeAsAKeyAndTheFramesGoOn()
    {
        var host = Open();
        host.Runtime.GameOwnsPause = true;
        host.Step(2);
        var frames = host.Frames;
        Device.SetKey(KeyCode.Escape, true);
        host.Step();
        // Asked after exactly one step, since GetKeyDown holds only for the frame of the press.
        Assert.True(host.Runtime.Input.GetKeyDown(KeyCode.Escape));
        host.Step(2);
        Assert.False(host.Paused);
        Assert.False(host.Runtime.Paused);
        // One step and then two more, all of them counted as frames.
        Assert.Equal(frames + 3, host.Frames);
    }

    [DisplayFact]
    public void F12SavesAScreenshotOfTheWindow()
    {
        var folder = Directory.CreateTempSubdirectory("tavo-f12-").FullName;
        try
        {
            var host = Open(screenshotFolder: folder);
            // At 600 wide the game has a 30 px bar on each side, so a picture 600 across shows the
            // whole window and not the 540 px game view.
            host.Resize(600, 960);
            host.Step(2);
            Device.SetKey(KeyCode.F12, true);
            host.Step(2);
            var file = Assert.Single(Directory.GetFiles(folder, "tavo-*.png"));
            var png = File.ReadAllBytes(file);
            Assert.Equal(600, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [DisplayFact]
    public void MTogglesMuteAndTheChoiceIsKept()
    {
        var host = Open();
        host.Step();
        Device.SetKey(KeyCode.M, true);
        host.Step(2);
        Assert.True(AudioSystem.Current!.Muted);

        // A new window with the same preferences starts muted.
        Device.SetKey(KeyCode.M, false);
        // Open disposes the first host before it creates the second, and both use this test's
        // PrefsPath.
        host = Open();
        Assert.True(AudioSystem.Current!.Muted);
        Device.SetKey(KeyCode.M, true);
        host.Step();
        Assert.False(AudioSystem.Current!.Muted);
    }

    [DisplayFact]
    public void F3TurnsDebugDrawingOnAndOff()
    {
        var host = Open();
        host.Step();
        Assert.False(host.Runtime.DebugShapes.Enabled);
        Device.SetKey(KeyCode.F3, true);
        // The second step, with the key still down, must not switch the drawing off again.
        host.Step(2);
        Assert.True(host.Runtime.DebugShapes.Enabled);
        Device.SetKey(KeyCode.F3, false);
        host.Step();
        Device.SetKey(KeyCode.F3, true);
        host.Step();
        Assert.False(host.Runtime.DebugShapes.Enabled);
    }

    /// <summary>
    /// Fills x 20 to 220 and y 30 to 130 in game points. The pixels read in the drawing tests are
    /// worked out from these edges, so they have to change together.
    /// </summary>
    private sealed class WhiteBox : Behaviour
    {
        protected override void OnGUI() => DebugOverlay.Box(new Rect(20f, 30f, 200f, 100f), string.Empty);
    }

    /// <summary>
    /// Keeps every pause call in order, so a repeated call shows up as well as a wrong value.
    /// </summary>
    private sealed class PauseProbe : Behaviour
    {
        public List<bool> Seen { get; } = new();

        protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
