using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine.Assets;
using Tavo.Engine.Desktop;

namespace Tavo.Desktop.Tests.Audio;

/// <summary>Looping voices rendered by hand and through the real mixer: the sound runs on across every loop point.</summary>
[Collection("Window")]
public sealed unsafe class MixerLoopTests
{
    // A clip whose every sample is positive: any exact zero in the output is a gap.
    private static readonly float[] Ramp = Enumerable.Range(1, 10).SelectMany(i => new[] { i / 10f, -i / 10f }).ToArray();

    // Chunk sizes as a device asks for them, none a multiple of the clip's length.
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(64)]
    public void Rendered_in_any_chunks_the_loop_continues_frame_for_frame(int chunk)
    {
        using var samples = new LoopSamples(Ramp, 2, 48000);
        var voice = new MixerLoop(samples);
        var output = Render(voice, chunk, frames: 95);

        for (var f = 0; f < 95; f++)
        {
            Assert.Equal(Ramp[(f % 10) * 2], output[f * 2]);
            Assert.Equal(Ramp[((f % 10) * 2) + 1], output[(f * 2) + 1]);
        }

        Assert.False(voice.Finished);
    }

    [Fact]
    public void Told_not_to_loop_the_pass_plays_out_then_silence_and_finished()
    {
        using var samples = new LoopSamples(Ramp, 2, 48000);
        var voice = new MixerLoop(samples);
        Render(voice, 4, frames: 12);   // into the second pass
        voice.Loop = false;

        var rest = Render(voice, 4, frames: 12);

        Assert.Equal(Ramp[4..], rest[..16]);   // frames 2..9 of the pass
        Assert.All(rest[16..], s => Assert.Equal(0f, s));
        Assert.True(voice.Finished);
    }

    [NullSinkFact]
    public void Through_the_mixer_a_looping_voice_never_falls_silent_at_its_loop_points()
    {
        using var sink = NullSoundSink.Use();
        var backend = RaylibAudioBackend.Open();
        try
        {
            Assert.True(backend.IsAvailable, "the null sound sink did not open");
            // 50 ms a pass: the second of sound recorded holds about twenty loop points.
            MixRecorder.Start(48_000);
            var voice = backend.Play(Tone(0.05f), 1f, loop: true);
            Assert.NotEqual(0, voice);
            // No frame of the game runs meanwhile: what loops here loops in the mixer.
            Assert.True(SpinWait.SpinUntil(() => MixRecorder.Full, TimeSpan.FromSeconds(30)), "the mixer did not run");
            MixRecorder.Stop();
            backend.Stop(voice);

            var (longest, at) = MixRecorder.LongestSilence();
            Assert.True(longest == 0, $"{longest} silent frames at frame {at} of the recorded mix");
        }
        finally
        {
            MixRecorder.Stop();
            backend.Shutdown();
            MixRecorder.Free();
        }
    }

    private static float[] Render(MixerLoop voice, int chunk, int frames)
    {
        var output = new float[frames * 2];
        for (var f = 0; f < frames; f += chunk)
        {
            var n = Math.Min(chunk, frames - f);
            voice.Fill(output.AsSpan(f * 2, n * 2));
        }

        return output;
    }

    /// <summary>A mono 16-bit clip of a tone riding well above zero.</summary>
    private static AudioClip Tone(float seconds)
    {
        const int rate = 44100;
        var frames = (int)(rate * seconds);
        var data = new byte[44 + (frames * 2)];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), frames * 2);
        for (var i = 0; i < frames; i++)
        {
            var v = 12000 + (8000 * MathF.Sin(2f * MathF.PI * 441f * i / rate));
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + (i * 2)), (short)v);
        }

        return AudioClip.FromBytes(data, "Assets/tone.wav", out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>
    /// Records the mixer's final output (stereo floats) from the first sound on, on the mixer's thread,
    /// into a buffer of fixed size: nothing is allocated there.
    /// </summary>
    private static class MixRecorder
    {
        private static float* _buffer;
        private static int _capacity;
        private static volatile int _count;
        private static bool _attached;

        public static bool Full => _count >= _capacity;

        public static void Start(int frames)
        {
            _capacity = frames;
            _count = 0;
            _buffer = (float*)NativeMemory.AllocZeroed((nuint)(frames * 2), sizeof(float));
            Raylib.AttachAudioMixedProcessor(&OnMix);
            _attached = true;
        }

        public static void Stop()
        {
            if (_attached)
            {
                Raylib.DetachAudioMixedProcessor(&OnMix);
                _attached = false;
            }
        }

        public static void Free()
        {
            NativeMemory.Free(_buffer);
            _buffer = null;
            _count = 0;
        }

        /// <summary>The longest run of frames with both channels exactly zero, and where it starts.</summary>
        public static (int Length, int At) LongestSilence()
        {
            var longest = 0;
            var at = -1;
            var run = 0;
            for (var f = 0; f < _count; f++)
            {
                run = _buffer[f * 2] == 0f && _buffer[(f * 2) + 1] == 0f ? run + 1 : 0;
                if (run > longest)
                {
                    longest = run;
                    at = f - run + 1;
                }
            }

            return (longest, at);
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void OnMix(void* data, uint frames)
        {
            var mix = (float*)data;
            for (var f = 0; f < frames && _count < _capacity; f++)
            {
                var l = mix[f * 2];
                var r = mix[(f * 2) + 1];
                if (_count == 0 && l == 0f && r == 0f)
                {
                    continue;   // before the voice starts
                }

                _buffer[_count * 2] = l;
                _buffer[(_count * 2) + 1] = r;
                _count++;
            }
        }
    }
}
