using System.Numerics;

namespace Tavo.Engine.Input;

/// <summary>
/// Input given as a script of events by frame number; tests, the autoplay bot and replays use it.
/// Events queued for the current or an earlier frame are applied at the next poll.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEvent> _events = new();
    private int _next;

    public IReadOnlyList<InputEvent> Events => _events;

    public void Add(InputEvent e)
    {
        // Keep the script ordered by frame while preserving the order of same-frame events.
        var i = _events.Count;
        while (i > _next && _events[i - 1].Frame > e.Frame)
        {
            i--;
        }

        _events.Insert(i, e);
    }

    public void Down(int frame, int finger, Vector2 position) => Add(new InputEvent(frame, InputEventKind.Down, finger, position, KeyCode.None));

    public void Move(int frame, int finger, Vector2 position) => Add(new InputEvent(frame, InputEventKind.Move, finger, position, KeyCode.None));

    public void Up(int frame, int finger, Vector2 position) => Add(new InputEvent(frame, InputEventKind.Up, finger, position, KeyCode.None));

    /// <summary>The system takes the finger away (a call, a gesture): the touch ends as canceled.</summary>
    public void Cancel(int frame, int finger, Vector2 position) => Add(new InputEvent(frame, InputEventKind.Cancel, finger, position, KeyCode.None));

    /// <summary>Moves the mouse without pressing.</summary>
    public void Hover(int frame, Vector2 position) => Add(new InputEvent(frame, InputEventKind.Hover, 0, position, KeyCode.None));

    /// <summary>
    /// Presses at <paramref name="from"/> on <paramref name="frame"/>, moves in a straight line to
    /// <paramref name="to"/> over <paramref name="moveFrames"/> frames, holds there for
    /// <paramref name="holdFrames"/> frames and lifts; returns the frame of the lift.
    /// </summary>
    public int Drag(int frame, int finger, Vector2 from, Vector2 to, int moveFrames, int holdFrames = 0)
    {
        moveFrames = Math.Max(1, moveFrames);
        Down(frame, finger, from);
        for (var i = 1; i <= moveFrames; i++)
        {
            Move(frame + i, finger, Vector2.Lerp(from, to, (float)i / moveFrames));
        }

        var up = frame + moveFrames + Math.Max(0, holdFrames) + 1;
        Up(up, finger, to);
        return up;
    }

    public void KeyDown(int frame, KeyCode key) => Add(new InputEvent(frame, InputEventKind.KeyDown, 0, default, key));

    public void KeyUp(int frame, KeyCode key) => Add(new InputEvent(frame, InputEventKind.KeyUp, 0, default, key));

    /// <summary>A press at <paramref name="position"/> on <paramref name="frame"/> released on the next frame.</summary>
    public void Tap(int frame, Vector2 position, int finger = 0)
    {
        Down(frame, finger, position);
        Up(frame + 1, finger, position);
    }

    public void Poll(int frame, InputState input)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            Apply(_events[_next++], input);
        }
    }

    public static void Apply(in InputEvent e, InputState input)
    {
        switch (e.Kind)
        {
            case InputEventKind.Down:
                input.FingerDown(e.Finger, e.Position);
                break;
            case InputEventKind.Move:
                input.FingerMove(e.Finger, e.Position);
                break;
            case InputEventKind.Up:
                input.FingerUp(e.Finger, e.Position);
                break;
            case InputEventKind.Cancel:
                input.FingerUp(e.Finger, e.Position, canceled: true);
                break;
            case InputEventKind.KeyDown:
                input.SetKey(e.Key, true);
                break;
            case InputEventKind.KeyUp:
                input.SetKey(e.Key, false);
                break;
            case InputEventKind.Hover:
                input.Hover(e.Position);
                break;
        }
    }
}
