using System.Numerics;
using Tavo.Engine.Input;

namespace Tavo.Engine.Desktop;

/// <summary>
/// The window's raw pointer, touch and key state in window units (top-left origin). The window reads
/// Raylib; tests put a scripted device in its place to press at exact window pixels.
/// </summary>
public interface IWindowDevice
{
    Vector2 MousePosition { get; }

    bool MouseDown { get; }

    /// <summary>Real touch points beyond the mouse (finger ids from 1).</summary>
    int TouchCount { get; }

    Vector2 GetTouchPosition(int index);

    int GetTouchId(int index);

    bool IsKeyDown(KeyCode key);

    /// <summary>The first gamepad's left stick in window terms (x right, y down), zero without a pad.</summary>
    Vector2 GamepadLeftStick => Vector2.Zero;
}
