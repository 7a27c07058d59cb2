using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Input;

namespace Tavo.Engine.Desktop;

/// <summary>The window's real mouse, touch points and keyboard.</summary>
internal sealed class RaylibWindowDevice : IWindowDevice
{
    private static readonly KeyboardKey[] _map = BuildMap();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    // The desktop back end reports the held mouse as touch point 0; only further points are real touches.
    public int TouchCount => Math.Max(0, Raylib.GetTouchPointCount() - 1);

    public Vector2 GetTouchPosition(int index) => Raylib.GetTouchPosition(index + 1);

    public int GetTouchId(int index) => Raylib.GetTouchPointId(index + 1);

    public bool IsKeyDown(KeyCode key)
    {
        var k = (int)key;
        return (uint)k < (uint)_map.Length && _map[k] != KeyboardKey.Null && Raylib.IsKeyDown(_map[k]);
    }

    public Vector2 GamepadLeftStick => Raylib.IsGamepadAvailable(0)
        ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
        : Vector2.Zero;

    internal static KeyboardKey ToRaylib(KeyCode key)
    {
        var k = (int)key;
        return (uint)k < (uint)_map.Length ? _map[k] : KeyboardKey.Null;
    }

    private static KeyboardKey[] BuildMap()
    {
        var values = Enum.GetValues<KeyCode>();
        var map = new KeyboardKey[values.Max(v => (int)v) + 1];
        foreach (var key in values)
        {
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
