/*
 * Scripts touches, pointer and keys for chosen frame numbers on the headless host, then ticks the
 * engine and checks what GameInput reads on each of those frames. Events are queued relative to
 * Host.Frames before the ticks that consume them, so a queued event stays unseen until its frame
 * runs. The last test also drives the runtime's input state directly, to check the counting of
 * queued key presses.
 */
using System.Numerics;
using Tavo.Engine.Input;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Input;

public sealed class InputTests : EngineTestBase
{
    [Fact]
    public void Touches_go_through_their_phases_with_the_mouse_as_finger_0()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        var f = Host.Frames;
        // Down on f, moves on f + 1 and f + 2, one held frame on f + 3, and the lift on f + 4,
        // which is the frame Drag returns. The 20 units are split over two moves, hence the delta
        // of 10 checked below.
        var up = Host.Input.Drag(f, 0, new Vector2(10, 10), new Vector2(30, 10), 2, 1);
        Assert.Equal(f + 4, up);
        for (var i = 0; i < 5; i++)
        {
            Tick(1);
            Assert.Equal(i < 5 ? 1 : 0, GameInput.TouchCount);
            var t = GameInput.GetTouch(0);
            phases.Add((t.Phase, t.DeltaPosition));
            if (i == 0)
            {
                Assert.True(GameInput.GetMouseButtonDown(0));
            }
        }

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases.Select(p => p.Item1));
        Assert.Equal(new Vector2(10, 0), phases[1].Item2);
        Assert.True(GameInput.GetMouseButtonUp(0));
        Tick(1);
        Assert.Equal(0, GameInput.TouchCount);
    }

    [Fact]
    public void The_pointer_follows_the_first_finger_and_a_canceled_touch_reads_canceled()
    {
        var f = Host.Frames;
        Host.Input.Down(f, 0, new Vector2(100, 100));
        Host.Input.Down(f + 1, 1, new Vector2(400, 400));
        Host.Input.Cancel(f + 2, 1, new Vector2(400, 400));
        // Two ticks consume frames f and f + 1, so both fingers are down and the cancel queued for
        // f + 2 has not been read yet.
        Tick(2);
        Assert.Equal(2, GameInput.TouchCount);
        Assert.Equal(new Vector2(100, 100), GameInput.MousePosition);
        Tick(1);
        Assert.Equal(TouchPhase.Canceled, GameInput.GetTouch(1).Phase);
        Assert.Equal(1, GameInput.GetTouch(1).FingerId);
    }

    [Fact]
    public void Keys_report_down_held_and_up()
    {
        var f = Host.Frames;
        Host.Input.KeyDown(f, KeyCode.Space);
        // With the lift two frames after the press, the three ticks below read pressed, held and
        // released in turn.
        Host.Input.KeyUp(f + 2, KeyCode.Space);
        Tick(1);
        Assert.True(GameInput.GetKeyDown(KeyCode.Space));
        Tick(1);
        Assert.True(GameInput.GetKey(KeyCode.Space) && !GameInput.GetKeyDown(KeyCode.Space));
        Tick(1);
        Assert.True(GameInput.GetKeyUp(KeyCode.Space));
        // No touch was scripted here, so index 3 is out of range and must throw rather than return
        // an empty touch.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameInput.GetTouch(3));
    }

    // Raw events of one frame for finger 0 ("d" down, "m" move, "u" up) → the touches that frame reads,
    // and whether the finger is still held at its end.
    [Theory]
    [InlineData("d u", "Began Ended", false)]
    [InlineData("d m u", "Began Ended", false)]
    [InlineData("d u d u", "Began Ended Began Ended", false)]
    [InlineData("d u d", "Began Ended Began", true)]
    public void Presses_and_lifts_within_one_frame_each_read_as_a_began_and_an_ended_touch(string events, string phases, bool held)
    {
        var f = Host.Frames;
        var at = new Vector2(100, 100);
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "d":
                    Host.Input.Down(f, 0, at);
                    break;
                case "m":
                    // The move shifts the position, so the check of touches[0] below can tell the
                    // place of the press from the finger's latest place.
                    at += new Vector2(20, 0);
                    Host.Input.Move(f, 0, at);
                    break;
                default:
                    Host.Input.Up(f, 0, at);
                    break;
            }
        }

        // The events were queued for the same frame f, so this one tick has to deliver the whole
        // sequence.
        Tick(1);
        var touches = Enumerable.Range(0, GameInput.TouchCount).Select(GameInput.GetTouch).ToList();
        Assert.Equal(phases, string.Join(' ', touches.Select(t => t.Phase)));
        Assert.All(touches, t => Assert.Equal(0, t.FingerId));
        Assert.Equal(new Vector2(100, 100), touches[0].Position);   // the press where it went down
        Assert.True(GameInput.GetMouseButtonDown(0));
        Assert.True(GameInput.GetMouseButtonUp(0));
        Assert.Equal(held, GameInput.GetMouseButton(0));
        Tick(1);
        // Ended touches are gone one frame later, while a finger still held without new events
        // reads Stationary.
        Assert.Equal(held ? "Stationary" : string.Empty, string.Join(' ', Enumerable.Range(0, GameInput.TouchCount).Select(i => GameInput.GetTouch(i).Phase)));
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_reads_pressed_and_each_queued_press_counts()
    {
        var f = Host.Frames;
        Host.Input.KeyDown(f, KeyCode.M);
        Host.Input.KeyUp(f, KeyCode.M);
        Tick(1);
        Assert.True(GameInput.GetKeyDown(KeyCode.M));
        Assert.True(GameInput.GetKeyUp(KeyCode.M));
        Assert.False(GameInput.GetKey(KeyCode.M));
        Tick(1);
        Assert.False(GameInput.GetKeyDown(KeyCode.M) || GameInput.GetKeyUp(KeyCode.M));

        // A source with a press queue, a held key tapped twice between two samples that both read it held.
        var input = Runtime.Input;
        input.SetKey(KeyCode.Space, true);
        Tick(1);
        input.PressKey(KeyCode.Space);
        input.PressKey(KeyCode.Space);
        input.SetKey(KeyCode.Space, true);
        // The count is that of the two PressKey calls: setting an already held key to held adds no
        // press.
        Assert.Equal(2, input.GetKeyDownCount(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
    }
}
