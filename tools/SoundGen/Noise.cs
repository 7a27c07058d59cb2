namespace Tavo.SoundGen;

/// <summary>A seeded xorshift generator: the same seed gives the same noise on every run.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Uniform in [−1, 1).</summary>
    public double Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return ((int)x) / 2147483648.0;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() + 1) * 0.5;
}
