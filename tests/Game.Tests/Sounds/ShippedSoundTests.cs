/*
 * Checks the sound files by format, length, loudness and waveform, and against the generator that
 * makes them. Most checks load a clip through AssetLoader, decode its bytes with Samples and
 * release the handle at the end. The last test bypasses the loader and compares the files on disk
 * with freshly encoded output of SoundBank, so changing a recipe without regenerating the files
 * fails there.
 */
using System.Buffers.Binary;
using Tavo.Engine.Assets;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Sounds;

/// <summary>The clips in content/Sounds, read through the engine's asset loader as the game reads them.</summary>
public sealed class ShippedSoundTests : GameTestBase
{
    [Theory]
    [InlineData("Sounds/button_tap.wav", 0.09)]
    [InlineData("Sounds/inflate_tick.wav", 0.13)]
    [InlineData("Sounds/shake_rattle.wav", 0.36)]
    [InlineData("Sounds/balloon_pop.wav", 0.42)]
    [InlineData("Sounds/cola_spray.wav", 1.3)]
    [InlineData("Sounds/robot_alert.wav", 0.62)]
    [InlineData("Sounds/leap.wav", 0.4)]
    [InlineData("Sounds/lose.wav", 1.6)]
    [InlineData("Sounds/win_jingle.wav", 1.7)]
    [InlineData("Sounds/music_loop.wav", 24.0)]
    public void Every_clip_loads_as_mono_22050_hz_with_its_length(string path, double seconds)
    {
        var handle = AssetLoader.Instance.Load<AudioClip>(path);
        var clip = Assert.IsType<AudioClip>(handle.Asset);

        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // The tolerance of 0.001 seconds is about 22 samples at 22,050 Hz.
        Assert.Equal(seconds, clip.Length, 0.001);
        // Widened to int first, because Math.Abs on a short throws for -32768. The range below
        // rejects a clip that is nearly silent or that touches full scale at 32,767.
        var peak = Samples(clip).Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
        Assert.Empty(Errors);
        handle.Release();
    }

    [Fact]
    public void The_music_loop_is_whole_beats_long_and_joins_without_a_jump()
    {
        var handle = AssetLoader.Instance.Load<AudioClip>("Sounds/music_loop.wav");
        var clip = handle.Asset!;
        var samples = Samples(clip);

        // 120 beats a minute: a beat is 11,025 samples.
        Assert.Equal(0, samples.Length % 11025);
        // When the clip repeats, the last sample is followed by the first, so this difference is
        // the step heard at the join.
        var seam = Math.Abs(samples[0] - samples[^1]);
        var typical = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            typical += Math.Abs(samples[i] - samples[i - 1]);
        }

        // There is one step fewer than there are samples. The seam may be up to four times the
        // mean step, since ordinary steps vary around it.
        typical /= samples.Length - 1;
        Assert.True(seam <= 4 * typical, $"the loop jumps by {seam} at its seam; a typical step is {typical:0}");
        handle.Release();
    }

    [Fact]
    public void One_shot_clips_start_and_end_in_silence()
    {
        foreach (var name in new[] { "button_tap", "inflate_tick", "shake_rattle", "balloon_pop", "cola_spray", "robot_alert", "leap", "lose", "win_jingle" })
        {
            var handle = AssetLoader.Instance.Load<AudioClip>($"Sounds/{name}.wav");
            var samples = Samples(handle.Asset!);
            // A level of 64 is about 0.2 percent of full scale.
            Assert.True(Math.Abs((int)samples[0]) < 64 && Math.Abs((int)samples[^1]) < 64, $"{name} starts or ends with a click");
            handle.Release();
        }
    }

    [Fact]
    public void The_shipped_clips_are_exactly_what_the_synthesiser_makes()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Sounds");
        var made = Tavo.SoundGen.SoundBank.All.Select(s => s.File).ToHashSet();
        // Comparing the full name lists catches a stray file as well as a missing one; both are
        // sorted because Directory.GetFiles promises no order.
        Assert.Equal(made.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order()!);
        foreach (var (file, make) in Tavo.SoundGen.SoundBank.All)
        {
            var expected = Tavo.SoundGen.WavFile.Encode(make());
            Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, file))), $"{file} differs from its recipe: run tools/SoundGen");
        }
    }

    /// <summary>
    /// Decodes 16-bit samples, two bytes apiece with the low byte first whatever the machine's own
    /// order. A file with a longer header would have header bytes read as sound.
    /// </summary>
    private static short[] Samples(AudioClip clip)
    {
        // The files are plain 44-byte-header PCM as the synthesiser writes them.
        var data = clip.Data.AsSpan(44);
        var result = new short[data.Length / 2];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        }

        return result;
    }
}
