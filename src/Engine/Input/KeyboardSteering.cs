using System.Numerics;

namespace Tavo.Engine.Input;

/// <summary>
/// Steering from the keyboard (WASD or the arrow keys) as a joystick-like offset of length at most 1,
/// x right and y up; zero when no steering key is held. Lets a desktop player steer where a phone
/// player drags the joystick.
/// </summary>
public static class KeyboardSteering
{
    /// <summary>The offset from the running engine's keys.</summary>
    public static Vector2 Direction => Read(EngineRuntime.Require().Input);

    /// <summary>True while any steering key is held.</summary>
    public static bool Active => Direction != Vector2.Zero;

    public static Vector2 Read(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var x = (Held(input, KeyCode.D, KeyCode.Right) ? 1f : 0f) - (Held(input, KeyCode.A, KeyCode.Left) ? 1f : 0f);
        var y = (Held(input, KeyCode.W, KeyCode.Up) ? 1f : 0f) - (Held(input, KeyCode.S, KeyCode.Down) ? 1f : 0f);
        var v = new Vector2(x, y);
        // Diagonals are as fast as straight moves.
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    private static bool Held(InputState input, KeyCode a, KeyCode b) => input.GetKey(a) || input.GetKey(b);
}
