/*
 * Answers the engine's questions about mouse, touch, keyboard and gamepad, and gathers the key
 * presses and pointer edges of each frame. BeginFrame has to run before KeyPresses and
 * PointerEdges are read: it refills the arrays those spans look into, so a span kept from an
 * earlier frame shows new contents. Held state bypasses the arrays and is asked of Raylib at the
 * moment of the call. Two static tables translate key codes, one in each direction.
 */
using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Input;

namespace Tavo.Engine.Desktop;

/// <summary>
/// The window's real mouse, touch points and keyboard. Edges come from the input hook when it is in
/// place; otherwise key presses come from Raylib's own queue and the mouse is only sampled.
/// </summary>
internal sealed class RaylibWindowDevice : IWindowDevice
{
    /// <summary>
    /// Shared by the raw and translated key arrays: a raw key yields at most one engine key, so
    /// _keys cannot overflow while the raw count stays within it.
    /// </summary>
    private const int FrameCapacity = 64;
    private static readonly KeyboardKey[] _map = BuildMap();
    /// <summary>
    /// Must stay below _map: static initialisers run in textual order, and BuildReverseMap reads
    /// _map.
    /// </summary>
    private static readonly KeyCode[] _fromRaylib = BuildReverseMap();
    private readonly PointerEdge[] _edges = new PointerEdge[FrameCapacity];
    private readonly int[] _rawKeys = new int[FrameCapacity];
    private readonly KeyCode[] _keys = new KeyCode[FrameCapacity];
    private readonly bool _hooked;
    private int _edgeCount;
    private int _keyCount;

    /// <summary>Made once the window is open: the hook goes in front of that window's handlers.</summary>
    public RaylibWindowDevice() => _hooked = GlfwInputHook.Install();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    // The desktop back end reports the held mouse as touch point 0; only further points are real touches.
    public int TouchCount => Math.Max(0, Raylib.GetTouchPointCount() - 1);

    public Vector2 GetTouchPosition(int index) => Raylib.GetTouchPosition(index + 1);

    public int GetTouchId(int index) => Raylib.GetTouchPointId(index + 1);

    public bool IsKeyDown(KeyCode key)
    {
        var k = (int)key;
        // The unsigned cast turns a negative code into a huge one, so a single comparison rejects
        // both ends. Keys without a Raylib counterpart count as up.
        return (uint)k < (uint)_map.Length && _map[k] != KeyboardKey.Null && Raylib.IsKeyDown(_map[k]);
    }

    public ReadOnlySpan<KeyCode> KeyPresses => _keys.AsSpan(0, _keyCount);

    public ReadOnlySpan<PointerEdge> PointerEdges => _edges.AsSpan(0, _edgeCount);

    public void BeginFrame()
    {
        int rawCount;
        if (_hooked)
        {
            GlfwInputHook.Drain(_edges, out _edgeCount, _rawKeys, out rawCount);
        }
        else
        {
            _edgeCount = 0;
            rawCount = 0;
            // Each call takes one key off Raylib's queue, and 0 means it is empty. On this path
            // PointerEdges stays empty, so clicks show only through MouseDown.
            for (var k = Raylib.GetKeyPressed(); k != 0 && rawCount < FrameCapacity; k = Raylib.GetKeyPressed())
            {
                _rawKeys[rawCount++] = k;
            }
        }

        _keyCount = 0;
        for (var i = 0; i < rawCount; i++)
        {
            var k = _rawKeys[i];
            // Keys the engine has no code for drop out here, so _keyCount can be less than
            // rawCount; the order of the presses is kept.
            if ((uint)k < (uint)_fromRaylib.Length && _fromRaylib[k] != KeyCode.None)
            {
                _keys[_keyCount++] = _fromRaylib[k];
            }
        }
    }

    public Vector2 GamepadLeftStick => Raylib.IsGamepadAvailable(0)
        ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
        : Vector2.Zero;

    internal static KeyboardKey ToRaylib(KeyCode key)
    {
        var k = (int)key;
        return (uint)k < (uint)_map.Length ? _map[k] : KeyboardKey.Null;
    }

    private static KeyCode[] BuildReverseMap()
    {
        var reverse = new KeyCode[_map.Max(k => (int)k) + 1];
        for (var code = 0; code < _map.Length; code++)
        {
            if (_map[code] != KeyboardKey.Null)
            {
                reverse[(int)_map[code]] = (KeyCode)code;
            }
        }

        return reverse;
    }

    private static KeyboardKey[] BuildMap()
    {
        var values = Enum.GetValues<KeyCode>();
        // Indexed by the enum's numeric value, hence the highest value plus one rather than the
        // number of names.
        var map = new KeyboardKey[values.Max(v => (int)v) + 1];
        foreach (var key in values)
        {
            // The range arms rely on both enums numbering these runs without gaps: KeyCode.C is A
            // + 2 and becomes KeyboardKey.A + 2.
            map[(int)key] = key switch
            {
                KeyCode.Space => KeyboardKey.Space,
                KeyCode.Escape => KeyboardKey.Escape,
                KeyCode.Enter => KeyboardKey.Enter,
                KeyCode.Backspace => KeyboardKey.Backspace,
                KeyCode.Tab => KeyboardKey.Tab,
                KeyCode.Left => KeyboardKey.Left,
                KeyCode.Right => KeyboardKey.Right,
                KeyCode.Up => KeyboardKey.Up,
                KeyCode.Down => KeyboardKey.Down,
                >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (key - KeyCode.A),
                >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (key - KeyCode.Alpha0),
                >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (key - KeyCode.F1),
                KeyCode.LeftShift => KeyboardKey.LeftShift,
                KeyCode.RightShift => KeyboardKey.RightShift,
                KeyCode.LeftControl => KeyboardKey.LeftControl,
                KeyCode.RightControl => KeyboardKey.RightControl,
                _ => KeyboardKey.Null,
            };
        }

        return map;
    }
}
