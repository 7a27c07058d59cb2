using System.Numerics;
using Tavo.Engine.Input;

namespace Tavo.Engine.Desktop;

/// <summary>
/// The window's raw pointer, touch and key state in window units (top-left origin). The window reads
/// Raylib; tests put a scripted device in its place to press at exact window pixels. Besides the state
/// sampled now, a device hands over the presses and releases that happened since the last frame, in
/// order, so that a tap shorter than a frame is still seen.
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

    /// <summary>Takes what arrived since the last call as this frame's edges; the host calls it once a frame, first.</summary>
    void BeginFrame();

    /// <summary>The keys pressed since the frame before, oldest first, however briefly each was held.</summary>
    ReadOnlySpan<KeyCode> KeyPresses { get; }

    /// <summary>The mouse button's presses and releases since the frame before, oldest first.</summary>
    ReadOnlySpan<PointerEdge> PointerEdges { get; }
}
