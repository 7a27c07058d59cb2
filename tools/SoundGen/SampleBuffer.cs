namespace Tavo.SoundGen;

/// <summary>
/// A mono mix in floating point. A looping buffer wraps what runs past its end onto its start, so a
/// note's tail at the loop point sounds again at the beginning and the loop has no seam.
/// </summary>
internal sealed class SampleBuffer
{
    public SampleBuffer(int length, bool loop = false)
    {
        if (length <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "a sound needs at least one sample");
        }

        Samples = new double[length];
        Loop = loop;
    }

    public double[] Samples { get; }

    public int Length => Samples.Length;

    public bool Loop { get; }

    public void Add(int index, double value)
    {
        if (Loop)
        {
            index %= Samples.Length;
            if (index < 0)
            {
                index += Samples.Length;
            }
        }
        else if (index < 0 || index >= Samples.Length)
        {
            return;
        }

        Samples[index] += value;
    }

    /// <summary>Mixes <paramref name="other"/> in, scaled by <paramref name="gain"/>.</summary>
    public void Mix(SampleBuffer other, double gain)
    {
        for (var i = 0; i < other.Length; i++)
        {
            Add(i, other.Samples[i] * gain);
        }
    }

    /// <summary>Echoes of the buffer itself, each <paramref name="delay"/> samples later and <paramref name="feedback"/> softer.</summary>
    public SampleBuffer WithEcho(int delay, double feedback, int repeats)
    {
        var result = new SampleBuffer(Length, Loop);
        var gain = 1.0;
        for (var r = 0; r <= repeats; r++)
        {
            for (var i = 0; i < Length; i++)
            {
                result.Add(i + (r * delay), Samples[i] * gain);
            }

            gain *= feedback;
        }

        return result;
    }

    /// <summary>Scales the mix so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalise(double peak)
    {
        var max = 0.0;
        foreach (var s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0)
        {
            return;
        }

        var gain = peak / max;
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    /// <summary>Short linear fades at both ends so that a one-shot never starts or stops with a click.</summary>
    public void FadeEnds(double seconds)
    {
        var n = Math.Min(Dsp.Samples(seconds), Length / 2);
        for (var i = 0; i < n; i++)
        {
            var g = (double)i / n;
            Samples[i] *= g;
            Samples[Length - 1 - i] *= g;
        }
    }
}
