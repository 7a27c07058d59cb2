namespace Tavo.SoundGen;

/// <summary>
/// The few math functions the sounds need, built from +, −, ×, ÷ and floor only: those are exact in
/// IEEE arithmetic, so every machine writes the same bytes (library sin/exp may differ in the last bit).
/// </summary>
internal static class Dsp
{
    public const int Rate = 22050;

    private const double TwoPi = 6.283185307179586;
    private const double Ln2 = 0.6931471805599453;

    // 2^(k/12) for k = 0..11.
    private static readonly double[] _semitones =
    {
        1.0, 1.0594630943592953, 1.122462048309373, 1.189207115002721, 1.2599210498948732, 1.3348398541700344,
        1.4142135623730951, 1.4983070768766815, 1.5874010519682994, 1.681792830507429, 1.7817974362806785,
        1.887748625363387,
    };

    /// <summary>sin(2π · <paramref name="cycles"/>).</summary>
    public static double Sin(double cycles)
    {
        var x = cycles - Math.Floor(cycles + 0.5);
        if (x > 0.25)
        {
            x = 0.5 - x;
        }
        else if (x < -0.25)
        {
            x = -0.5 - x;
        }

        var t = x * TwoPi;
        var t2 = t * t;
        return t * (1 - (t2 / 6 * (1 - (t2 / 20 * (1 - (t2 / 42 * (1 - (t2 / 72 * (1 - (t2 / 110 * (1 - (t2 / 156))))))))))));
    }

    /// <summary>2^<paramref name="x"/>.</summary>
    public static double Exp2(double x)
    {
        var whole = Math.Floor(x);
        var y = (x - whole) * Ln2;
        double sum = 1, term = 1;
        for (var n = 1; n < 20; n++)
        {
            term *= y / n;
            sum += term;
        }

        return Math.ScaleB(sum, (int)whole);
    }

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(int note)
    {
        var k = note - 69;
        var octave = (int)Math.Floor(k / 12.0);
        return Math.ScaleB(440.0 * _semitones[k - (octave * 12)], octave);
    }

    /// <summary><paramref name="x"/> to a small whole power.</summary>
    public static double Pow(double x, int power)
    {
        var r = 1.0;
        for (var i = 0; i < power; i++)
        {
            r *= x;
        }

        return r;
    }

    /// <summary>Rises over <paramref name="attack"/> seconds, then falls to 0 at <paramref name="length"/> along a curve of the given power.</summary>
    public static double Perc(double t, double attack, double length, int power)
    {
        if (t < 0 || t >= length)
        {
            return 0;
        }

        if (t < attack)
        {
            return t / attack;
        }

        return Pow(1 - ((t - attack) / (length - attack)), power);
    }

    public static int Samples(double seconds) => (int)Math.Floor((seconds * Rate) + 0.5);
}
