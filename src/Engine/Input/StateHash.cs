using System.Numerics;
using Tavo.Engine.Storage;

namespace Tavo.Engine.Input;

/// <summary>
/// A 64-bit fingerprint of what a session has become: the frame and game time, the random generator,
/// every live scene object (name, active flag, layer, local position, rotation and scale, in creation
/// order) and the stored preferences. Two runs that saw the same input agree on it frame for frame;
/// the first frame where they differ is where a replay went its own way. Allocates nothing.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The fingerprint of <paramref name="runtime"/> as it is now.</summary>
    public static ulong Compute(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var h = Offset;
        Mix(ref h, (uint)runtime.Clock.FrameCount);
        Mix(ref h, BitConverter.DoubleToUInt64Bits(runtime.Clock.GameTimeDouble));
        var (s0, s1, s2, s3) = runtime.Random.State;
        Mix(ref h, s0);
        Mix(ref h, s1);
        Mix(ref h, s2);
        Mix(ref h, s3);
        var objects = runtime.Objects;
        Mix(ref h, (uint)objects.Count);
        for (var i = 0; i < objects.Slots; i++)
        {
            if (objects.At(i) is not { } o || !o.IsAlive)
            {
                continue;
            }

            foreach (var c in o.Name)
            {
                Mix(ref h, c);
            }

            Mix(ref h, (uint)((o.ActiveSelf ? 1 : 0) | (o.Layer << 1)));
            var t = o.Transform;
            Mix(ref h, t.LocalPosition);
            var r = t.LocalRotation;
            Mix(ref h, new Vector3(r.X, r.Y, r.Z));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.W));
            Mix(ref h, t.LocalScale);
        }

        if (runtime.GetSystem<PreferencesStore>() is { } prefs)
        {
            Mix(ref h, prefs.ContentHash());
        }

        return h;
    }

    /// <summary>Sixteen lower-case hexadecimal digits, as recordings hold it.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    internal static void Mix(ref ulong h, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(value >> (i * 8))) * Prime;
        }
    }

    private static void Mix(ref ulong h, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            h = (h ^ (byte)(value >> (i * 8))) * Prime;
        }
    }

    private static void Mix(ref ulong h, char c) => Mix(ref h, (uint)c);

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }
}
