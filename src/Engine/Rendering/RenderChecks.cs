/*
 * Screens numbers meant for a component: each check returns the value to use and logs a warning
 * when it refuses or clamps the one passed in. Nothing is stored here, so the caller must assign
 * the result.
 */
using System.Globalization;
using System.Numerics;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Rendering;

/// <summary>Shared checks for values set on renderers and effects: one log line per refused or clamped value.</summary>
internal static class RenderChecks
{
    public static float Finite(Component owner, string field, float value, float keep)
    {
        if (float.IsFinite(value))
        {
            return value;
        }

        EngineLog.LogWarning($"{Describe(owner)}: {field} {Text(value)} refused; keeping {Text(keep)}.");
        return keep;
    }

    public static Vector3 Finite(Component owner, string field, Vector3 value, Vector3 keep)
    {
        // One bad axis refuses the whole vector, so old and new axes never mix.
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
        {
            return value;
        }

        EngineLog.LogWarning($"{Describe(owner)}: {field} {value} refused; keeping {keep}.");
        return keep;
    }

    public static float Positive(Component owner, string field, float value, float keep, float min)
    {
        // Finite goes first, since positive infinity would pass the test below. A kept value is
        // then held to min as well.
        value = Finite(owner, field, value, keep);
        if (value >= min)
        {
            return value;
        }

        EngineLog.LogWarning($"{Describe(owner)}: {field} {Text(value)} is not a size; clamped to {Text(min)}.");
        return min;
    }

    public static float NonNegative(Component owner, string field, float value, float keep)
    {
        value = Finite(owner, field, value, keep);
        if (value >= 0f)
        {
            return value;
        }

        EngineLog.LogWarning($"{Describe(owner)}: {field} {Text(value)} is negative; clamped to 0.");
        return 0f;
    }

    public static string Describe(Component owner) =>
        $"{owner.GetType().Name} on '{owner.Name}'";

    /// <summary>
    /// The invariant culture keeps a decimal point in the log: 0.5, not 0,5.
    /// </summary>
    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
