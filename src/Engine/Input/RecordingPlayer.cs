using Tavo.Engine.Hosting;

namespace Tavo.Engine.Input;

/// <summary>
/// Plays a <see cref="Recording"/> back as the engine's input: each frame gets the recorded touches,
/// keys, pointer and screen size, and the host runs it with the recorded frame delta, so the game sees
/// what it saw when it was recorded. Allocates nothing per frame.
/// </summary>
public sealed class RecordingPlayer : IInputSource
{
    private readonly Recording _recording;
    private readonly ScreenInfo? _screen;
    private readonly bool[] _down = new bool[RecordingFormat.MaxFingers];
    private readonly bool[] _keysNow = new bool[256];
    private float _realTime;

    /// <param name="screen">Given the recorded screen size each frame; null leaves the screen alone.</param>
    public RecordingPlayer(Recording recording, ScreenInfo? screen = null)
    {
        ArgumentNullException.ThrowIfNull(recording);
        _recording = recording;
        _screen = screen;
    }

    public Recording Recording => _recording;

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    /// <summary>Real time since start-up of the frame played last (hosts hand it to the clock).</summary>
    public double RealTime => _realTime;

    /// <summary>True when <paramref name="frame"/> lies past the last recorded frame.</summary>
    public bool IsFinishedAt(int frame) => frame - _recording.FirstFrame >= _recording.FrameCount;

    /// <summary>The recorded delta of <paramref name="frame"/>, or <paramref name="fallback"/> outside the recording.</summary>
    public float DeltaFor(int frame, float fallback = HeadlessHost.FrameDelta)
    {
        var i = frame - _recording.FirstFrame;
        return (uint)i < (uint)_recording.FrameCount ? _recording.Frame(i).Delta : fallback;
    }

    public void Poll(int frame, InputState input)
    {
        var i = frame - _recording.FirstFrame;
        if ((uint)i >= (uint)_recording.FrameCount)
        {
            return;
        }

        ref readonly var f = ref _recording.Frame(i);
        _realTime = f.RealTime;
        if (_screen != null)
        {
            _screen.Width = f.Width;
            _screen.Height = f.Height;
        }

        foreach (var t in _recording.TouchesOf(f))
        {
            var id = t.FingerId;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    input.FingerDown(id, t.Position);
                    _down[id] = true;
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!_down[id])
                    {
                        // The recording started with this finger already on the screen.
                        input.FingerDown(id, t.Position);
                        _down[id] = true;
                    }

                    input.FingerMove(id, t.Position);
                    break;
                default:
                    if (!_down[id])
                    {
                        // Pressed and lifted within one frame.
                        input.FingerDown(id, t.Position);
                    }

                    input.FingerUp(id, t.Position, t.Phase == TouchPhase.Canceled);
                    _down[id] = false;
                    break;
            }
        }

        // A finger the recording no longer shows was lifted where it last was.
        for (var id = 0; id < _down.Length; id++)
        {
            if (_down[id] && !Holds(_recording.TouchesOf(f), id))
            {
                input.FingerUp(id, input.PointerPosition);
                _down[id] = false;
            }
        }

        Array.Clear(_keysNow);
        foreach (var k in _recording.KeysOf(f))
        {
            _keysNow[(int)k & 255] = true;
        }

        for (var k = 0; k < 256; k++)
        {
            input.SetKey((KeyCode)k, _keysNow[k]);
        }

        if (f.Hovered)
        {
            input.Hover(f.Pointer);
        }
        else if (f.TouchCount == 0 && input.PointerPosition != f.Pointer)
        {
            // The pointer moved without a press or a hover (a source moved it directly).
            input.FingerMove(RecordingFormat.MaxFingers - 1, f.Pointer);
        }

        Played++;
    }

    private static bool Holds(ReadOnlySpan<RecordingTouch> touches, int id)
    {
        foreach (var t in touches)
        {
            if (t.FingerId == id)
            {
                return true;
            }
        }

        return false;
    }
}
