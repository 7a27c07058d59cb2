namespace Tavo.SoundGen;

/// <summary>
/// The background loop: 12 bars at 120 beats a minute (24 s) in C major, oom-pah bass, plucked
/// chords, a glockenspiel tune and light drums. Rendered into a looping buffer, so tails at the end
/// spill over the start and the loop has no seam.
/// </summary>
internal static class MusicTrack
{
    private const double Beat = 0.5;
    private const double Bar = 4 * Beat;
    private const double Eighth = Beat / 2;
    private const int Rest = 0;
    private const int Hold = -1;

    // Chord per bar: root of the bass and the three notes of the pluck.
    private static readonly (int Bass, int[] Chord)[] _bars =
    {
        (36, new[] { 60, 64, 67 }), (45, new[] { 57, 60, 64 }), (41, new[] { 57, 60, 65 }), (43, new[] { 55, 59, 62 }),
        (36, new[] { 60, 64, 67 }), (45, new[] { 57, 60, 64 }), (41, new[] { 57, 60, 65 }), (43, new[] { 55, 59, 62 }),
        (41, new[] { 57, 60, 65 }), (36, new[] { 60, 64, 67 }), (38, new[] { 57, 62, 65 }), (43, new[] { 55, 59, 62 }),
    };

    // The tune in eighth notes, one row per bar; the last bar leads back to the first.
    private static readonly int[][] _melody =
    {
        new[] { 76, Hold, 79, 76, 72, Hold, 74, 76 },
        new[] { 72, Hold, 69, Hold, 72, 74, 76, Hold },
        new[] { 77, Hold, 76, 74, 72, Hold, 69, 72 },
        new[] { 74, Hold, Hold, Rest, 71, 74, 79, Hold },
        new[] { 76, Hold, 79, 76, 84, Hold, 79, 76 },
        new[] { 81, Hold, 79, 76, 72, Hold, 76, Hold },
        new[] { 77, 76, 77, 81, 79, Hold, 77, 76 },
        new[] { 74, Hold, 71, Hold, 67, Hold, Rest, Rest },
        new[] { 69, 72, 77, Hold, 76, Hold, 72, Hold },
        new[] { 76, 79, 84, Hold, 79, Hold, 76, Hold },
        new[] { 74, 77, 81, Hold, 79, 77, 76, 74 },
        new[] { 71, Hold, 74, Hold, 79, Hold, 77, 74 },
    };

    public static double LengthSeconds => _bars.Length * Bar;

    public static SampleBuffer Make()
    {
        var length = Dsp.Samples(LengthSeconds);
        var bass = new SampleBuffer(length, loop: true);
        var chords = new SampleBuffer(length, loop: true);
        var tune = new SampleBuffer(length, loop: true);
        var drums = new SampleBuffer(length, loop: true);
        var noise = new Noise(101);

        for (var b = 0; b < _bars.Length; b++)
        {
            var at = b * Bar;
            var (root, chord) = _bars[b];
            var fifth = root + 7 <= 47 ? root + 7 : root - 5;
            Instruments.Tone(bass, at, Beat * 0.9, Dsp.NoteHz(root), Wave.Triangle, 0.9, attack: 0.006, power: 2);
            Instruments.Tone(bass, at + (2 * Beat), Beat * 0.9, Dsp.NoteHz(fifth), Wave.Triangle, 0.8, attack: 0.006, power: 2);
            Instruments.Tone(bass, at + (3.5 * Beat), Eighth * 0.9, Dsp.NoteHz(root + 12), Wave.Triangle, 0.45, attack: 0.006, power: 2);

            foreach (var offbeat in new[] { 1.0, 3.0 })
            {
                foreach (var note in chord)
                {
                    Instruments.Tone(chords, at + (offbeat * Beat), Beat * 0.7, Dsp.NoteHz(note), Wave.Square, 0.16, attack: 0.004, power: 4);
                }
            }

            PlayTune(tune, at, _melody[b], b + 1 < _melody.Length ? _melody[b + 1] : _melody[0]);

            Instruments.Kick(drums, at, 0.5);
            Instruments.Kick(drums, at + (2 * Beat), 0.45);
            Instruments.Clap(drums, ref noise, at + Beat, 0.35);
            Instruments.Clap(drums, ref noise, at + (3 * Beat), 0.35);
            for (var e = 0; e < 8; e++)
            {
                Instruments.Hat(drums, ref noise, at + (e * Eighth), e % 2 == 0 ? 0.22 : 0.14);
            }

            // A shaker fill into every fourth bar's end.
            if (b % 4 == 3)
            {
                for (var s = 0; s < 4; s++)
                {
                    Instruments.Hat(drums, ref noise, at + (3 * Beat) + (s * Eighth / 2), 0.1 + (0.04 * s));
                }
            }
        }

        var mix = new SampleBuffer(length, loop: true);
        mix.Mix(bass, 0.55);
        mix.Mix(chords, 0.5);
        mix.Mix(tune.WithEcho(Dsp.Samples(3 * Eighth / 2), 0.28, 3), 0.6);
        mix.Mix(drums, 0.5);
        // Background level: leave room for the effects over it.
        mix.Normalise(0.8);
        return mix;
    }

    private static void PlayTune(SampleBuffer tune, double barStart, int[] row, int[] next)
    {
        for (var i = 0; i < row.Length; i++)
        {
            var note = row[i];
            if (note <= 0)
            {
                continue;
            }

            // A note lasts through the holds after it, into the next bar if need be.
            var eighths = 1;
            for (var j = i + 1; j < row.Length && row[j] == Hold; j++)
            {
                eighths++;
            }

            if (i + eighths == row.Length)
            {
                for (var j = 0; j < next.Length && next[j] == Hold; j++)
                {
                    eighths++;
                }
            }

            var start = barStart + (i * Eighth);
            var length = (eighths * Eighth) + 0.15;
            Instruments.Tone(tune, start, length, Dsp.NoteHz(note), Wave.Bell, 0.5, attack: 0.003, power: 3);
            Instruments.Tone(tune, start, length * 0.6, Dsp.NoteHz(note + 12), Wave.Sine, 0.08, attack: 0.002, power: 4);
        }
    }
}
