using System.Numerics;

namespace Tavo.Engine.Input;

/// <summary>
/// Touches and keys of the current frame. A source reports raw finger downs, moves and ups; the state
/// derives the phases (began, moved, stationary, ended, canceled). The mouse is finger 0.
/// </summary>
public sealed class InputState
{
    private const int MaxFingers = 10;
    private readonly FingerSlot[] _fingers = new FingerSlot[MaxFingers];
    private readonly Touch[] _touches = new Touch[MaxFingers];
    private readonly bool[] _keys = new bool[256];
    private readonly bool[] _keysPrev = new bool[256];
    private int _touchCount;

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

            return false;
        }
    }

    public bool GetKeyDown(KeyCode key) => _keys[(int)key & 255] && !_keysPrev[(int)key & 255];

    public bool GetKeyUp(KeyCode key) => !_keys[(int)key & 255] && _keysPrev[(int)key & 255];

    /// <summary>Mouse button 0 is finger 0.</summary>
    public bool GetMouseButton(int button) => button == 0 && _fingers[0].Down;

    public bool GetMouseButtonDown(int button) => button == 0 && _fingers[0].Down && _fingers[0].BeganThisFrame;

    public bool GetMouseButtonUp(int button) => button == 0 && _fingers[0].EndedThisFrame;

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

        f.Down = true;
        f.BeganThisFrame = true;
        f.Position = position;
        f.FramePrevious = position;
        PointerPosition = position;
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
    }

    /// <summary>Moves the pointer without a press (mouse hover).</summary>
    public void Hover(Vector2 position)
    {
        PointerPosition = position;
        PointerHovered = true;
    }

    public void SetKey(KeyCode key, bool down) => _keys[(int)key & 255] = down;

    public void SetLeftStick(Vector2 value) =>
        LeftStick = float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? new Vector2(Math.Clamp(value.X, -1f, 1f), Math.Clamp(value.Y, -1f, 1f))
            : Vector2.Zero;

    // --- Engine side -------------------------------------------------------------------------

    internal void BeginFrame()
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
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
            ref var f = ref _fingers[i];
            if (!f.Down && !f.EndedThisFrame)
            {
                continue;
            }

            TouchPhase phase;
            if (f.EndedThisFrame)
            {
                phase = f.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            }
            else if (f.BeganThisFrame)
            {
                phase = TouchPhase.Began;
            }
            else
            {
                phase = f.Position != f.FramePrevious ? TouchPhase.Moved : TouchPhase.Stationary;
            }

            var delta = f.BeganThisFrame ? Vector2.Zero : f.Position - f.FramePrevious;
            _touches[_touchCount++] = new Touch(i, phase, f.Position, delta);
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
        Array.Clear(_keysPrev);
        _touchCount = 0;
    }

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
