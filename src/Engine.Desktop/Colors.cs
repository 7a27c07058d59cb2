/*
 * Converts engine float colours to Raylib byte colours, optionally scaling alpha.
 */
using EngineColor = Tavo.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace Tavo.Engine.Desktop;

internal static class Colors
{
    public static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRaylib(EngineColor c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>
    /// NaN and infinities become 0; adding 0.5 rounds, so 0.5 gives 128.
    /// </summary>
    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);
}
