/*
 * Provides stateless scalar, angle and vector helpers that handle edge cases plain arithmetic gets
 * wrong, such as zero lengths, rounding at a wrap boundary and cosines just outside -1..1. The
 * shortest-way angle helpers rest on Repeat, and SignedAngle adds a sign to the two-dimensional
 * Angle.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tavo.Engine.Mathematics;

/// <summary>Float helpers in the engine's conventions (degrees, left-handed, y up).</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// The sum is taken in long, so it cannot overflow before the clamp: int.MaxValue + 1 gives
    /// int.MaxValue.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    /// <summary>a + b held to the int range: counters stop at the limit instead of wrapping to the other sign.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>
    /// NaN fails both comparisons and comes back as NaN.
    /// </summary>
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// A range of almost no width gives 0 rather than a division by zero. Descending ranges work: a
    /// = 10, b = 0, v = 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < Epsilon ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Wraps <paramref name="t"/> into [0, length).</summary>
    public static float Repeat(float t, float length)
    {
        if (length <= 0f)
        {
            return 0f;
        }

        // Floor rounds down, not towards zero, so negatives wrap upwards: t = -1, length = 5 gives
        // -1 + 5 = 4.
        var r = t - (MathF.Floor(t / length) * length);
        // A tiny negative t plus length can round to length itself, which lies outside the range.
        return r >= length ? 0f : r;
    }

    public static float PingPong(float t, float length)
    {
        // One period is there and back: t = 7, length = 5 stays 7 within 10, then gives 5 - 2 = 3.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the difference -340 wraps to 20; from 10 to 350 it is 340, which becomes
        // -20.
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + (MathF.Sign(target - current) * maxDelta);
    }

    /// <summary>
    /// The tolerance is a fixed 1e-5 up to a magnitude of 10 and grows with the values beyond: near
    /// 1000 it is 0.001.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-5f);

    /// <summary>Normalises an angle to 0..360.</summary>
    public static float Angle360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        // -0.0000001 % 360 + 360 rounds to 360 in float.
        return r >= 360f ? 0f : r;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        // The second test keeps a zero length out of the division below even when maxDistance is
        // negative.
        if (len <= maxDistance || len < Epsilon)
        {
            return target;
        }

        return current + (d / len * maxDistance);
    }

    /// <summary>Normalised copy, or zero for a (near) zero vector instead of NaN.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var len = v.Length();
        return len < 1e-5f ? Vector3.Zero : v / len;
    }

    public static Vector2 SafeNormalize(Vector2 v)
    {
        var len = v.Length();
        return len < 1e-5f ? Vector2.Zero : v / len;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        var len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    /// <summary>Unsigned angle in degrees between two vectors; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the quotient slightly past 1 for parallel vectors, and Acos would then
        // return NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        var dot = Math.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Signed angle from <paramref name="from"/> to <paramref name="to"/> (counter-clockwise positive).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var unsigned = Angle(from, to);
        var sign = MathF.Sign((from.X * to.Y) - (from.Y * to.X));
        // Parallel vectors have a zero cross product; using 1 there keeps opposite vectors at 180
        // instead of 0.
        return unsigned * (sign == 0 ? 1 : sign);
    }
}
