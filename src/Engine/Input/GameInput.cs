/*
 * Forwards static calls to the input state of the engine that EngineRuntime.Require returns. The
 * engine is looked up again on every access and nothing is cached here, so callers follow
 * whichever engine is current. Mouse buttons are answered from finger 0.
 */
using System.Numerics;

namespace Tavo.Engine.Input;

/// <summary>Static view of the running engine's <see cref="InputState"/>.</summary>
public static class GameInput
{
    private static InputState S => EngineRuntime.Require().Input;

    public static int TouchCount => S.TouchCount;

    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static Vector2 MousePosition => S.PointerPosition;

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
}
