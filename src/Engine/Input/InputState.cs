using System.Numerics;

namespace Tavo.Engine.Input;

/// <summary>
/// Touches and keys of the current frame. A source reports raw finger downs, moves and ups in the order
/// they happened; the state derives the phases (began, moved, stationary, ended, canceled). A finger
/// pressed and lifted within one frame is reported as two touches, began then ended, so that every
/// reader sees the press; a finger tapped again in the same frame adds a pair per tap. Key presses
/// are counted the same way: a key pressed and released between two frames still reads as pressed.
/// The mouse is finger 0.
/// </summary>
public sealed class InputState
{
    private const int MaxFingers = 10;

    // Taps finished earlier in the frame by a finger that went down again (a fixed pool: no allocation).
    private const int MaxFinishedTaps = 16;
    private readonly FingerSlot[] _fingers = new FingerSlot[MaxFingers];
    private readonly FinishedTap[] _finished = new FinishedTap[MaxFinishedTaps];
    private readonly Touch[] _touches = new Touch[(MaxFingers + MaxFinishedTaps) * 2];
    private readonly bool[] _keys = new bool[256];
    private readonly byte[] _keyPresses = new byte[256];
    private readonly bool[] _keyReleases = new bool[256];
    private int _finishedCount;
    private int _touchCount;
    private bool _mouseDownThisFrame;
    private bool _mouseUpThisFrame;

    public int TouchCount => _touchCount;

    /// <summary>The single pointer: the first finger touching (lowest id), else the last reported position (mouse hover).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The first gamepad's left stick, x right and y up, each -1..1 (zero without a pad).</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The mouse moved without a button this frame (hover).</summary>
    public bool PointerHovered { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch index {index} is outside 0..{_touchCount - 1}.");
        }

        return _touches[index];
    }

    /// <summary>Held at the end of this frame's poll.</summary>
    public bool GetKey(KeyCode key) => _keys[(int)key & 255];

    /// <summary>A finger is on the screen (or just lifted), a key is held, or the pad's stick is pushed past its rest.</summary>
    public bool AnyInput
    {
        get
        {
            if (_touchCount > 0 || LeftStick.LengthSquared() > 0.04f)
            {
                return true;
            }

            foreach (var down in _keys)
            {
                if (down)
                {
                    return true;
                }
            }

            // A key tapped within the frame is no longer held, but it was input.
            foreach (var presses in _keyPresses)
            {
                if (presses > 0)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Pressed during this frame, however briefly.</summary>
    public bool GetKeyDown(KeyCode key) => _keyPresses[(int)key & 255] > 0;

    /// <summary>How many times the key was pressed during this frame (a fast typist fits two in one).</summary>
    public int GetKeyDownCount(KeyCode key) => _keyPresses[(int)key & 255];

    /// <summary>Released during this frame.</summary>
    public bool GetKeyUp(KeyCode key) => _keyReleases[(int)key & 255];

    /// <summary>Mouse button 0 is finger 0.</summary>
    public bool GetMouseButton(int button) => button == 0 && _fingers[0].Down;

    /// <summary>Finger 0 went down during this frame, even if it is up again by its end.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && _mouseDownThisFrame;

    public bool GetMouseButtonUp(int button) => button == 0 && _mouseUpThisFrame;

    // --- Source side -------------------------------------------------------------------------

    public void FingerDown(int fingerId, Vector2 position)
    {
        if ((uint)fingerId >= MaxFingers)
        {
            return;
        }

        ref var f = ref _fingers[fingerId];
        if (f.Down)
        {
            FingerMove(fingerId, position);
            return;
        }

        if (f.EndedThisFrame)
        {
            // Lifted earlier in this frame: that tap is kept whole and this press starts a new one.
            if (_finishedCount < MaxFinishedTaps)
            {
                _finished[_finishedCount++] = new FinishedTap(fingerId, f.BeganThisFrame, f.Canceled, f.Position, f.FramePrevious);
            }

            f.EndedThisFrame = false;
            f.Canceled = false;
        }

        f.Down = true;
        f.BeganThisFrame = true;
        f.Position = position;
        f.FramePrevious = position;
        PointerPosition = position;
        _mouseDownThisFrame |= fingerId == 0;
    }

    public void FingerMove(int fingerId, Vector2 position)
    {
        if ((uint)fingerId >= MaxFingers)
        {
            return;
        }

        ref var f = ref _fingers[fingerId];
        f.Position = position;
        PointerPosition = position;
    }

    public void FingerUp(int fingerId, Vector2 position, bool canceled = false)
    {
        if ((uint)fingerId >= MaxFingers)
        {
            return;
        }

        ref var f = ref _fingers[fingerId];
        if (!f.Down)
        {
            return;
        }

        f.Position = position;
        f.Down = false;
        f.EndedThisFrame = true;
        f.Canceled = canceled;
        PointerPosition = position;
        _mouseUpThisFrame |= fingerId == 0;
    }

    /// <summary>Moves the pointer without a press (mouse hover).</summary>
    public void Hover(Vector2 position)
    {
        PointerPosition = position;
        PointerHovered = true;
    }

    /// <summary>The key's held state as sampled now; a change from the last sample is a press or a release.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        var k = (int)key & 255;
        if (down && !_keys[k])
        {
            CountPress(k);
        }
        else if (!down && _keys[k])
        {
            _keyReleases[k] = true;
        }

        _keys[k] = down;
    }

    /// <summary>
    /// A press taken from the source's queue of key presses: it counts even when the key already reads
    /// held (released and pressed again between two samples). The key is held until a sample says not.
    /// </summary>
    public void PressKey(KeyCode key)
    {
        var k = (int)key & 255;
        CountPress(k);
        _keys[k] = true;
    }

    public void SetLeftStick(Vector2 value) =>
        LeftStick = float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? new Vector2(Math.Clamp(value.X, -1f, 1f), Math.Clamp(value.Y, -1f, 1f))
            : Vector2.Zero;

    // --- Engine side -------------------------------------------------------------------------

    internal void BeginFrame()
    {
        Array.Clear(_keyPresses);
        Array.Clear(_keyReleases);
        _finishedCount = 0;
        _mouseDownThisFrame = false;
        _mouseUpThisFrame = false;
        PointerHovered = false;
        for (var i = 0; i < MaxFingers; i++)
        {
            ref var f = ref _fingers[i];
            f.BeganThisFrame = false;
            f.EndedThisFrame = false;
            f.Canceled = false;
            f.FramePrevious = f.Position;
        }
    }

    internal void Build()
    {
        _touchCount = 0;
        for (var i = 0; i < MaxFingers; i++)
        {
            // A finger's earlier taps of this frame come first, in the order they happened.
            for (var t = 0; t < _finishedCount; t++)
            {
                ref readonly var tap = ref _finished[t];
                if (tap.FingerId == i)
                {
                    AddLift(i, tap.Began, tap.Canceled, tap.Position, tap.From);
                }
            }

            ref var f = ref _fingers[i];
            if (f.EndedThisFrame)
            {
                AddLift(i, f.BeganThisFrame, f.Canceled, f.Position, f.FramePrevious);
            }
            else if (f.Down)
            {
                var phase = f.BeganThisFrame ? TouchPhase.Began
                    : f.Position != f.FramePrevious ? TouchPhase.Moved : TouchPhase.Stationary;
                var delta = f.BeganThisFrame ? Vector2.Zero : f.Position - f.FramePrevious;
                _touches[_touchCount++] = new Touch(i, phase, f.Position, delta);
            }
        }

        if (_touchCount > 0)
        {
            // On a touch screen the pointer follows the first finger, not whichever moved last.
            PointerPosition = _touches[0].Position;
        }
    }

    public void Reset()
    {
        Array.Clear(_fingers);
        Array.Clear(_keys);
        Array.Clear(_keyPresses);
        Array.Clear(_keyReleases);
        _finishedCount = 0;
        _touchCount = 0;
        _mouseDownThisFrame = false;
        _mouseUpThisFrame = false;
    }

    private void CountPress(int k)
    {
        if (_keyPresses[k] < byte.MaxValue)
        {
            _keyPresses[k]++;
        }
    }

    /// <summary>
    /// An ended (or canceled) touch, preceded by its began (at the press point) when the press was in
    /// this frame too; <paramref name="from"/> is where the finger was at the frame's start or press.
    /// </summary>
    private void AddLift(int finger, bool began, bool canceled, Vector2 position, Vector2 from)
    {
        if (began)
        {
            _touches[_touchCount++] = new Touch(finger, TouchPhase.Began, from, Vector2.Zero);
        }

        _touches[_touchCount++] = new Touch(finger, canceled ? TouchPhase.Canceled : TouchPhase.Ended, position, position - from);
    }

    private readonly record struct FinishedTap(int FingerId, bool Began, bool Canceled, Vector2 Position, Vector2 From);

    private struct FingerSlot
    {
        public bool Down;
        public bool BeganThisFrame;
        public bool EndedThisFrame;
        public bool Canceled;
        public Vector2 Position;
        public Vector2 FramePrevious;
    }
}
