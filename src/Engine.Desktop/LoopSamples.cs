/*
 * Copies a clip's samples into unmanaged memory, which the garbage collector never moves, so the
 * mixer callback can read the pointer until Dispose frees it.
 */
using System.Runtime.InteropServices;

namespace Tavo.Engine.Desktop;

/// <summary>A clip's decoded samples as 32-bit floats, interleaved, in native memory that the mixer's thread may read.</summary>
internal sealed unsafe class LoopSamples : IDisposable
{
    public LoopSamples(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        // At least one frame is required: with none, MixerLoop.Fill would advance by zero and spin
        // forever while looping.
        if (channels <= 0 || interleaved.Length < channels)
        {
            throw new ArgumentException("a loop needs at least one whole frame", nameof(interleaved));
        }

        Channels = channels;
        SampleRate = sampleRate;
        // Integer division drops a trailing partial frame: 7 stereo floats give 3 frames, so 6 are
        // copied.
        Frames = interleaved.Length / channels;
        Data = (float*)NativeMemory.Alloc((nuint)(Frames * channels), sizeof(float));
        interleaved[..(Frames * channels)].CopyTo(new Span<float>(Data, Frames * channels));
    }

    public float* Data { get; private set; }

    public int Frames { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public void Dispose()
    {
        // A second call finds null and frees nothing; streams reading Data must be unloaded first.
        if (Data != null)
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }
}
