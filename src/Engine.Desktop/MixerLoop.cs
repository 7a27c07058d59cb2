using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tavo.Engine.Desktop;

/// <summary>
/// A looping voice that the audio mixer itself wraps round: an audio stream whose frames a callback on
/// the mixer's thread copies from the clip's samples, going on from the first frame the moment the last
/// is out, so a loop point costs nothing and no frame of the game has to come on time for it. Turning
/// the loop off lets the current pass finish, then the voice reads finished. The mixer's callback
/// carries no context, so a fixed set of slots each has its own entry point; the slot is filled before
/// the stream plays and emptied after it is unloaded (Raylib's mixer lock orders the two threads).
/// The callback copies and counts only: it never allocates, locks or throws.
/// </summary>
internal sealed unsafe class MixerLoop
{
    /// <summary>Looping voices that can sound at once; further ones fall back to restarting from the frame loop.</summary>
    public const int Capacity = 8;

    private static readonly MixerLoop?[] _slots = new MixerLoop?[Capacity];

    private readonly LoopSamples _samples;
    private readonly int _slot;
    private int _cursor;
    private volatile bool _loop = true;
    private volatile bool _finished;
    private AudioStream _stream;

    /// <summary>A voice over <paramref name="samples"/> that no mixer plays (tests render it by hand).</summary>
    internal MixerLoop(LoopSamples samples)
        : this(samples, -1)
    {
    }

    private MixerLoop(LoopSamples samples, int slot)
    {
        _samples = samples;
        _slot = slot;
    }

    /// <summary>True once a pass that was told not to loop has ended.</summary>
    public bool Finished => _finished;

    /// <summary>Whether the end wraps to the start; off, the current pass plays out.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Starts a stream over <paramref name="samples"/>; null when every slot is taken.</summary>
    public static MixerLoop? Start(LoopSamples samples, float volume)
    {
        var slot = Array.IndexOf(_slots, null);
        if (slot < 0)
        {
            return null;
        }

        var voice = new MixerLoop(samples, slot);
        _slots[slot] = voice;
        voice._stream = Raylib.LoadAudioStream((uint)samples.SampleRate, 32, (uint)samples.Channels);
        Raylib.SetAudioStreamCallback(voice._stream, EntryPoint(slot));
        Raylib.SetAudioStreamVolume(voice._stream, volume);
        Raylib.PlayAudioStream(voice._stream);
        return voice;
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(_stream, volume);

    /// <summary>Stops and unloads the stream; after this the mixer never calls into the voice again.</summary>
    public void Stop()
    {
        if (_slot < 0 || _slots[_slot] != this)
        {
            return;
        }

        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _slots[_slot] = null;
    }

    /// <summary>
    /// Writes the next <paramref name="frames"/> frames into <paramref name="output"/>: the clip's frames
    /// from the cursor, wrapping while looping; past the end of a last pass, silence.
    /// </summary>
    internal void Fill(float* output, int frames)
    {
        var channels = _samples.Channels;
        var total = _samples.Frames;
        var data = _samples.Data;
        var written = 0;
        while (written < frames && !_finished)
        {
            var run = Math.Min(frames - written, total - _cursor);
            Buffer.MemoryCopy(data + ((long)_cursor * channels), output + ((long)written * channels), (long)run * channels * sizeof(float), (long)run * channels * sizeof(float));
            written += run;
            _cursor += run;
            if (_cursor >= total)
            {
                _cursor = 0;
                _finished = !_loop;
            }
        }

        if (written < frames)
        {
            new Span<float>(output + ((long)written * channels), (frames - written) * channels).Clear();
        }
    }

    /// <summary>Renders into <paramref name="output"/> (whole frames) as the mixer would.</summary>
    internal void Fill(Span<float> output)
    {
        fixed (float* o = output)
        {
            Fill(o, output.Length / _samples.Channels);
        }
    }

    private static delegate* unmanaged[Cdecl]<void*, uint, void> EntryPoint(int slot) => slot switch
    {
        0 => &Fill0,
        1 => &Fill1,
        2 => &Fill2,
        3 => &Fill3,
        4 => &Fill4,
        5 => &Fill5,
        6 => &Fill6,
        _ => &Fill7,
    };

    private static void FillSlot(int slot, void* buffer, uint frames)
    {
        if (_slots[slot] is { } voice)
        {
            voice.Fill((float*)buffer, (int)frames);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill0(void* buffer, uint frames) => FillSlot(0, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill1(void* buffer, uint frames) => FillSlot(1, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill2(void* buffer, uint frames) => FillSlot(2, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill3(void* buffer, uint frames) => FillSlot(3, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill4(void* buffer, uint frames) => FillSlot(4, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill5(void* buffer, uint frames) => FillSlot(5, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill6(void* buffer, uint frames) => FillSlot(6, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill7(void* buffer, uint frames) => FillSlot(7, buffer, frames);
}
