namespace Tavo.SoundGen;

/// <summary>The voices every sound is made of; times are in seconds from the start of the buffer.</summary>
internal static class Instruments
{
    /// <summary>One sample of a wave at phase <paramref name="phase"/> (cycles); <paramref name="bright"/> 0..1 sets the bell's modulation.</summary>
    public static double Osc(Wave wave, double phase, double bright = 1)
    {
        switch (wave)
        {
            case Wave.Triangle:
                return 0.8106 * (Dsp.Sin(phase) - (Dsp.Sin(3 * phase) / 9) + (Dsp.Sin(5 * phase) / 25) - (Dsp.Sin(7 * phase) / 49));
            case Wave.Square:
                return 0.75 * (Dsp.Sin(phase) + (Dsp.Sin(3 * phase) / 3) + (Dsp.Sin(5 * phase) / 5) + (Dsp.Sin(7 * phase) / 7));
            case Wave.Bell:
                // Two-operator FM with a non-integer ratio: the glassy partials of a toy glockenspiel.
                return Dsp.Sin(phase + (bright * 0.35 * Dsp.Sin(phase * 3.5)));
            default:
                return Dsp.Sin(phase);
        }
    }

    /// <summary>
    /// A note gliding from <paramref name="fromHz"/> by <paramref name="octaves"/> over its length, with an
    /// attack, a falling tail of the given power and an optional vibrato.
    /// </summary>
    public static void Tone(
        SampleBuffer buf,
        double start,
        double length,
        double fromHz,
        Wave wave,
        double gain,
        double attack = 0.005,
        int power = 2,
        double octaves = 0,
        double vibratoHz = 0,
        double vibratoDepth = 0)
    {
        var first = Dsp.Samples(start);
        var n = Dsp.Samples(length);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Dsp.Rate;
            var progress = (double)i / n;
            var hz = fromHz * Dsp.Exp2(octaves * progress);
            if (vibratoDepth > 0)
            {
                hz *= 1 + (vibratoDepth * Dsp.Sin(vibratoHz * t));
            }

            phase += hz / Dsp.Rate;
            var env = Dsp.Perc(t, attack, length, power);
            buf.Add(first + i, gain * env * Osc(wave, phase, 1 - progress));
        }
    }

    /// <summary>Filtered noise: a band around <paramref name="fromHz"/> that moves by <paramref name="octaves"/> over its length.</summary>
    public static void NoiseBurst(
        SampleBuffer buf,
        ref Noise noise,
        double start,
        double length,
        double fromHz,
        double gain,
        double attack = 0.001,
        int power = 3,
        double octaves = 0,
        double resonance = 0.5,
        bool highPass = false)
    {
        var first = Dsp.Samples(start);
        var n = Dsp.Samples(length);
        var filter = new Filter(fromHz, resonance);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Dsp.Rate;
            if ((i & 15) == 0 && octaves != 0)
            {
                filter.SetCutoff(fromHz * Dsp.Exp2(octaves * i / n));
            }

            filter.Process(noise.Next());
            var env = Dsp.Perc(t, attack, length, power);
            buf.Add(first + i, gain * env * (highPass ? filter.High : filter.Band));
        }
    }

    /// <summary>A soft bass drum: a sine dropping about an octave and a half.</summary>
    public static void Kick(SampleBuffer buf, double start, double gain) =>
        Tone(buf, start, 0.22, 120, Wave.Sine, gain, attack: 0.002, power: 3, octaves: -1.4);

    /// <summary>A closed hi-hat tick.</summary>
    public static void Hat(SampleBuffer buf, ref Noise noise, double start, double gain) =>
        NoiseBurst(buf, ref noise, start, 0.045, 3200, gain, power: 4, resonance: 0.2, highPass: true);

    /// <summary>A hand clap: three quick noise bursts and a short tail.</summary>
    public static void Clap(SampleBuffer buf, ref Noise noise, double start, double gain)
    {
        NoiseBurst(buf, ref noise, start, 0.012, 1600, gain * 0.8, power: 2, resonance: 0.4);
        NoiseBurst(buf, ref noise, start + 0.011, 0.012, 1600, gain * 0.8, power: 2, resonance: 0.4);
        NoiseBurst(buf, ref noise, start + 0.022, 0.14, 1500, gain, power: 4, resonance: 0.4);
    }
}
