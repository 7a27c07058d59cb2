using System.Runtime.CompilerServices;

namespace Tavo.Engine.Timing;

/// <summary>
/// The engine's seedable random generator (xoshiro128**): the same seed gives the same sequence on
/// every machine. Integer ranges exclude the upper bound; float ranges include it.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => SetSeed(seed);

    public int Seed { get; private set; }

    /// <summary>The generator's whole state, for fingerprints of a session.</summary>
    internal (uint, uint, uint, uint) State => (_s0, _s1, _s2, _s3);

    public void SetSeed(int seed)
    {
        Seed = seed;
        // SplitMix64 spreads a small seed over the whole state.
        var x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)(max - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static class BitOperations
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static uint RotateLeft(uint v, int n) => (v << n) | (v >> (32 - n));
    }
}
