/*
 * Builds sound clips in code by layering tones and noise into sample buffers. All pairs each file
 * name with a recipe that runs only when its delegate is called. A recipe here allocates a
 * one-shot buffer sized in seconds through Dsp.Samples, adds its layers with Instruments at given
 * start times, and passes the mix through Finish, which fades the ends and sets the level. No
 * state is shared between recipes: each makes its own buffer, and its own Noise where it needs
 * one.
 */
namespace Tavo.SoundGen;

/// <summary>Every clip the game ships: its file name and the recipe that makes it.</summary>
internal static class SoundBank
{
    /// <summary>
    /// Sits below 1.0, the level at which WavFile starts to clamp, so a finished effect peaks at
    /// about 27852 of 32767 in the file.
    /// </summary>
    private const double EffectPeak = 0.85;

    /// <summary>
    /// Holds method references, not finished buffers, so building the list costs no synthesis and
    /// each call of a recipe in this class mixes afresh. The music loop comes from MusicTrack and
    /// does not pass through Finish.
    /// </summary>
    public static IReadOnlyList<(string File, Func<SampleBuffer> Make)> All { get; } = new (string, Func<SampleBuffer>)[]
    {
        ("button_tap.wav", ButtonTap),
        ("inflate_tick.wav", InflateTick),
        ("shake_rattle.wav", ShakeRattle),
        ("balloon_pop.wav", BalloonPop),
        ("cola_spray.wav", ColaSpray),
        ("robot_alert.wav", RobotAlert),
        ("leap.wav", Leap),
        ("lose.wav", Lose),
        ("win_jingle.wav", WinJingle),
        ("music_loop.wav", MusicTrack.Make),
    };

    /// <summary>A soft wooden "tock" with a bright tip.</summary>
    private static SampleBuffer ButtonTap()
    {
        var buf = new SampleBuffer(Dsp.Samples(0.09));
        var noise = new Noise(11);
        Instruments.Tone(buf, 0, 0.09, 1320, Wave.Sine, 0.8, attack: 0.001, power: 4, octaves: -0.5);
        Instruments.Tone(buf, 0, 0.05, 2640, Wave.Sine, 0.25, attack: 0.001, power: 4, octaves: -0.5);
        Instruments.NoiseBurst(buf, ref noise, 0, 0.006, 3000, 0.5, power: 2, resonance: 0.3);
        return Finish(buf);
    }

    /// <summary>A short rising rubbery squeak: one step of the balloon growing.</summary>
    private static SampleBuffer InflateTick()
    {
        var buf = new SampleBuffer(Dsp.Samples(0.13));
        var noise = new Noise(23);
        Instruments.Tone(buf, 0, 0.13, 520, Wave.Triangle, 0.7, attack: 0.012, power: 2, octaves: 0.75, vibratoHz: 38, vibratoDepth: 0.03);
        Instruments.NoiseBurst(buf, ref noise, 0, 0.1, 1800, 0.25, attack: 0.02, power: 2, resonance: 0.2);
        return Finish(buf);
    }

    /// <summary>Fizz knocking about in a shaken bottle: a handful of bright grains on an uneven beat.</summary>
    private static SampleBuffer ShakeRattle()
    {
        var buf = new SampleBuffer(Dsp.Samples(0.36));
        var noise = new Noise(37);
        // The start times add up, so each random gap shifts all the later grains. With Unit at 1
        // throughout, the seventh grain would start at 6 * 0.052 = 0.312 s and end at 0.347 s,
        // still inside the 0.36 s buffer.
        var t = 0.0;
        for (var k = 0; k < 7; k++)
        {
            // The same noise source supplies gain, pitch, grain and gap in turn, so adding,
            // removing or reordering a draw changes the grains that follow.
            var gain = 0.55 + (0.35 * noise.Unit());
            Instruments.NoiseBurst(buf, ref noise, t, 0.035, 2600 + (900 * noise.Unit()), gain, attack: 0.002, power: 3, resonance: 0.6);
            t += 0.04 + (0.012 * noise.Unit());
        }

        Instruments.NoiseBurst(buf, ref noise, 0, 0.36, 3300, 0.18, attack: 0.05, power: 2, resonance: 0.1, highPass: true);
        return Finish(buf);
    }

    /// <summary>A sharp pop with a low thump under it and a little rubbery flap after.</summary>
    private static SampleBuffer BalloonPop()
    {
        var buf = new SampleBuffer(Dsp.Samples(0.42));
        var noise = new Noise(41);
        Instruments.NoiseBurst(buf, ref noise, 0, 0.12, 3200, 1.0, attack: 0.0005, power: 5, octaves: -2.2, resonance: 0.1);
        Instruments.NoiseBurst(buf, ref noise, 0, 0.02, 3000, 0.7, attack: 0.0002, power: 2, resonance: 0.1, highPass: true);
        Instruments.Tone(buf, 0, 0.25, 150, Wave.Sine, 0.8, attack: 0.001, power: 3, octaves: -1.3);
        Instruments.Tone(buf, 0.05, 0.3, 420, Wave.Triangle, 0.12, attack: 0.01, power: 3, octaves: -0.8, vibratoHz: 30, vibratoDepth: 0.08);
        return Finish(buf);
    }

    /// <summary>A fizzing jet of cola: hiss with crackling bubbles, swelling in and dying away.</summary>
    private static SampleBuffer ColaSpray()
    {
        // Shared by the buffer size, the hiss envelope and the bubble timing, so the three stay in
        // step when it changes.
        const double length = 1.3;
        var buf = new SampleBuffer(Dsp.Samples(length));
        var noise = new Noise(53);
        // Both filters carry state from sample to sample, so they are made once, outside the loop,
        // and fed the same noise in time order.
        var hiss = new Filter(3300, 0.1);
        var body = new Filter(900, 0.3);
        var n = buf.Length;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Dsp.Rate;
            var x = noise.Next();
            hiss.Process(x);
            body.Process(x);
            var env = Dsp.Perc(t, 0.06, length, 2);
            buf.Add(i, env * ((0.4 * hiss.Band) + (0.6 * body.Band)));
        }

        // Bubbles: many tiny pitched blips scattered through the spray.
        for (var k = 0; k < 90; k++)
        {
            // Stopping 0.1 s short of the end leaves room for a whole 0.018 s blip: a start at 1.2
            // s ends at 1.218 s.
            var at = noise.Unit() * (length - 0.1);
            var hz = 900 + (2200 * noise.Unit());
            // Evaluates the envelope at the bubble's own start time, with the hiss's timing but a
            // last argument of 1 instead of 2, so bubbles swell and fade along with the spray.
            var gain = 0.3 * Dsp.Perc(at, 0.06, length, 1) * (0.4 + (0.6 * noise.Unit()));
            Instruments.Tone(buf, at, 0.018, hz, Wave.Sine, gain, attack: 0.001, power: 2, octaves: 0.6);
        }

        return Finish(buf);
    }

    /// <summary>A robot's two-tone alarm, twice, with a metallic buzz.</summary>
    private static SampleBuffer RobotAlert()
    {
        var buf = new SampleBuffer(Dsp.Samples(0.62));
        for (var k = 0; k < 2; k++)
        {
            // One round lasts 0.14 + 0.15 = 0.29 s, which leaves 0.01 s before the next at 0.3 s.
            // The second round ends at 0.59 s, within the 0.62 s buffer.
            var at = k * 0.3;
            Instruments.Tone(buf, at, 0.14, 988, Wave.Square, 0.45, attack: 0.004, power: 1, vibratoHz: 55, vibratoDepth: 0.01);
            // The quiet sine runs at 1.5 times the square's pitch, here 988 * 1.5 = 1482 and below
            // 740 * 1.5 = 1110. Change the two together to keep the interval.
            Instruments.Tone(buf, at, 0.14, 1482, Wave.Sine, 0.12, attack: 0.004, power: 1);
            Instruments.Tone(buf, at + 0.14, 0.15, 740, Wave.Square, 0.45, attack: 0.004, power: 2, vibratoHz: 55, vibratoDepth: 0.01);
            Instruments.Tone(buf, at + 0.14, 0.15, 1110, Wave.Sine, 0.12, attack: 0.004, power: 2);
        }

        return Finish(buf);
    }

    /// <summary>A springy "boing" upwards.</summary>
    private static SampleBuffer Leap()
    {
        var buf = new SampleBuffer(Dsp.Samples(0.4));
        var noise = new Noise(67);
        Instruments.Tone(buf, 0, 0.4, 180, Wave.Triangle, 0.8, attack: 0.004, power: 2, octaves: 1.8, vibratoHz: 14, vibratoDepth: 0.06);
        Instruments.NoiseBurst(buf, ref noise, 0, 0.08, 700, 0.35, attack: 0.002, power: 3, octaves: 1.5, resonance: 0.3);
        return Finish(buf);
    }

    /// <summary>The sad trombone: four notes falling, the last one long and wobbling.</summary>
    private static SampleBuffer Lose()
    {
        var buf = new SampleBuffer(Dsp.Samples(1.6));
        int[] notes = { 67, 66, 65 };
        for (var k = 0; k < notes.Length; k++)
        {
            // Three notes of 0.3 s end at 0.9 s, exactly where the long note starts; that one
            // lasts 0.7 s and fills the 1.6 s buffer. Changing the note count or spacing means
            // moving the last note too.
            Instruments.Tone(buf, k * 0.3, 0.3, Dsp.NoteHz(notes[k]), Wave.Square, 0.4, attack: 0.03, power: 1, octaves: -0.02);
            Instruments.Tone(buf, k * 0.3, 0.3, Dsp.NoteHz(notes[k] - 12), Wave.Triangle, 0.3, attack: 0.03, power: 1);
        }

        Instruments.Tone(buf, 0.9, 0.7, Dsp.NoteHz(64), Wave.Square, 0.4, attack: 0.03, power: 2, octaves: -0.08, vibratoHz: 6, vibratoDepth: 0.02);
        Instruments.Tone(buf, 0.9, 0.7, Dsp.NoteHz(52), Wave.Triangle, 0.3, attack: 0.03, power: 2, octaves: -0.08, vibratoHz: 6, vibratoDepth: 0.02);
        // Filtering comes before Finish because it alters the peak, which Finish then sets.
        return Finish(Mellow(buf, 1800));
    }

    /// <summary>A rising bell arpeggio that lands on a bright chord with a sparkle on top.</summary>
    private static SampleBuffer WinJingle()
    {
        var buf = new SampleBuffer(Dsp.Samples(1.7));
        int[] run = { 72, 76, 79, 84 };
        for (var k = 0; k < run.Length; k++)
        {
            // The run starts its notes at 0, 0.11, 0.22 and 0.33 s. Each rings for 0.45 s, so they
            // overlap one another and the chord that enters at 0.46 s.
            Instruments.Tone(buf, k * 0.11, 0.45, Dsp.NoteHz(run[k]), Wave.Bell, 0.5, attack: 0.003, power: 3);
        }

        foreach (var note in new[] { 72, 76, 79, 84, 88 })
        {
            Instruments.Tone(buf, 0.46, 1.2, Dsp.NoteHz(note), Wave.Bell, 0.3, attack: 0.004, power: 2);
        }

        Instruments.Tone(buf, 0.46, 1.2, Dsp.NoteHz(48), Wave.Triangle, 0.35, attack: 0.01, power: 2);
        for (var k = 0; k < 6; k++)
        {
            // The modulo cycles through notes 96, 93, 90 and again 96, 93, 90, starting 0.09 s
            // apart from 0.6 s to 1.05 s.
            Instruments.Tone(buf, 0.6 + (k * 0.09), 0.2, Dsp.NoteHz(96 - ((k % 3) * 3)), Wave.Sine, 0.12, attack: 0.002, power: 3);
        }

        // WithEcho returns a new buffer of the same length, with copies 0.12 s later at gain 0.3
        // and 0.24 s later at 0.09. The buffer does not loop, so echoes past 1.7 s are dropped.
        return Finish(buf.WithEcho(Dsp.Samples(0.12), 0.3, 2));
    }

    /// <summary>Takes the edge off harsh harmonics.</summary>
    private static SampleBuffer Mellow(SampleBuffer buf, double cutoffHz)
    {
        // Overwrites the buffer in place and returns the same instance. The filter remembers
        // earlier samples, so it needs a new instance per buffer and a pass from first sample to
        // last.
        var filter = new Filter(cutoffHz, 0.1);
        for (var i = 0; i < buf.Length; i++)
        {
            filter.Process(buf.Samples[i]);
            buf.Samples[i] = filter.Low;
        }

        return buf;
    }

    /// <summary>
    /// Works in place. The fade runs first because it may lower the loudest sample; scaling last
    /// makes the peak come out at EffectPeak. A silent buffer stays silent, as Normalise leaves it
    /// alone.
    /// </summary>
    private static SampleBuffer Finish(SampleBuffer buf)
    {
        buf.FadeEnds(0.003);
        buf.Normalise(EffectPeak);
        return buf;
    }
}
