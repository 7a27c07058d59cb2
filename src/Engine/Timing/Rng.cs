/*
 * Serves random numbers from the running engine's RandomSource, fetched anew on each call, so
 * InitState reseeds the generator behind all the members here.
 */
namespace Tavo.Engine.Timing;

/// <summary>Static view of the running engine's random generator.</summary>
public static class Rng
{
    private static RandomSource R => EngineRuntime.Require().Random;

    public static void InitState(int seed) => R.SetSeed(seed);

    public static float Value => R.Value;

    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);

    public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);

    /// <summary>A point in the unit circle.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            var angle = R.Range(0f, MathF.PI * 2f);
            // The root evens out the spread, because area grows with the radius squared: a Value
            // of 0.25 gives radius 0.5, which encloses a quarter of the circle.
            var radius = MathF.Sqrt(R.Value);
            return new System.Numerics.Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
