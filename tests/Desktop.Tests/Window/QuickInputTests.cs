/*
 * Sends XTest events to a real window and checks that buttons, hot keys and the game's own key
 * reads see every tap. Each test opens the host with realDevice, puts the pointer over the window
 * with PointAt, sends a tap, and steps frames through StepUntil until its effect shows. PressLog
 * and the button's click listener write to one list, so the order of its entries is the order of
 * the callbacks.
 */
using System.Numerics;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine;
using Tavo.Engine.Audio;
using Tavo.Engine.Desktop;
using Tavo.Engine.Input;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Desktop.Tests.Window;

/// <summary>
/// Real X events through the window's own input: a press and its release sent in one batch arrive
/// between the same two frames, as a quick tap does on a busy machine.
/// </summary>
public sealed class QuickInputTests : WindowTestBase
{
    /// <summary>
    /// The most frames StepUntil runs before it fails the test, so a lost event ends in a message
    /// and not in an endless loop.
    /// </summary>
    private const int FrameBudget = 30;

    [DisplayFact]
    public void Clicks_shorter_than_a_frame_each_press_release_and_click_a_button()
    {
        var host = Open(realDevice: true);
        var events = new List<string>();
        FullScreenButton(events);
        using var x = XTestInput.Open();
        // 270, 480 is the middle of the default 540 by 960 window.
        PointAt(x, host, 270, 480);

        for (var tap = 1; tap <= 4; tap++)
        {
            x.Click();
            // A tap adds three entries, so the list must reach 3, 6, 9 and 12. Waiting here keeps
            // two taps from falling between the same two frames.
            StepUntil(host, () => events.Count >= tap * 3);
        }

        Assert.Equal(Enumerable.Repeat(new[] { "down", "up", "click" }, 4).SelectMany(e => e), events);
        host.Step(2);
        // No finger may stay down once the last release has been handled.
        Assert.Equal(0, host.Runtime.Input.TouchCount);
    }

    [DisplayFact]
    public void Hot_keys_act_on_every_tap_however_short()
    {
        var folder = Directory.CreateTempSubdirectory("tavo-quick-keys-").FullName;
        // Taken before the window opens, so pictures already lying in the working folder do not
        // count against the test.
        var before = LibraryShots();
        try
        {
            var host = Open(screenshotFolder: folder, realDevice: true);
            var f5 = new SceneObject("f5").AddComponent<KeyProbe>();
            using var x = XTestInput.Open();
            PointAt(x, host, 270, 480);

            var muted = AudioSystem.Current!.Muted;
            for (var i = 1; i <= 4; i++)
            {
                x.Tap(XTestInput.KeyM);
                // M toggles, so each tap is compared with the state the last one left. A tap that
                // was lost, or counted twice, would leave the state as it was and use up the frame
                // budget.
                StepUntil(host, () => AudioSystem.Current!.Muted != muted);
                muted = AudioSystem.Current!.Muted;
            }

            x.Tap(XTestInput.KeyEscape);
            StepUntil(host, () => host.Paused);
            x.Tap(XTestInput.KeyEscape);
            StepUntil(host, () => !host.Paused);

            x.Tap(XTestInput.KeyF5);
            StepUntil(host, () => f5.Presses == 1);

            x.Tap(XTestInput.KeyF12);
            StepUntil(host, () => Directory.GetFiles(folder).Length > 0);
            // The extra frames give a second picture time to turn up before the files are counted.
            host.Step(3);
            Assert.Single(Directory.GetFiles(folder, "tavo-*.png"));
            Assert.Single(Directory.GetFiles(folder));
            // The window library's own F12 picture goes to the working folder: none may appear, and
            // the library may not write one even when asked straight.
            Raylib_cs.Raylib.TakeScreenshot("screenshot-probe.png");
            Assert.Equal(before, LibraryShots());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string[] LibraryShots() => Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png");

    private static void FullScreenButton(List<string> events)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var button = new SceneObject("button");
        button.Transform.SetParent(canvas.Transform, false);
        var rect = button.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 400f);
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => events.Add("click"));
        button.AddComponent<PressLog>().Events = events;
    }

    /// <summary>Moves the real pointer over a window pixel and lets the window see it.</summary>
    private static void PointAt(XTestInput x, DesktopHost host, int wx, int wy)
    {
        host.Step(2);
        // XTest moves the pointer in root window coordinates, so the window's own position is
        // added: with the window at 100, 50 the point 270, 480 becomes 370, 530.
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        x.MoveTo((int)origin.X + wx, (int)origin.Y + wy);
        host.Step(3);
    }

    private static void StepUntil(DesktopHost host, Func<bool> done)
    {
        // The condition is tested before each frame and once more after the loop, so an effect of
        // the last frame still counts. It runs many times and must not change anything.
        for (var i = 0; i < FrameBudget && !done(); i++)
        {
            host.Step();
        }

        Assert.True(done(), $"not seen within {FrameBudget} frames");
    }

    private sealed class PressLog : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Set right after AddComponent to the list the click listener also uses; until then the
        /// component writes to a list of its own.
        /// </summary>
        public List<string> Events { get; set; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
    }

    private sealed class KeyProbe : Behaviour
    {
        public int Presses { get; private set; }

        protected override void Update()
        {
            // Adds one at most per Update, in the frame where the key counts as newly pressed.
            if (GameInput.GetKeyDown(KeyCode.F5))
            {
                Presses++;
            }
        }
    }
}
