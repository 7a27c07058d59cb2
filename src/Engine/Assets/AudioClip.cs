/*
 * Turns the bytes of a sound file into a clip by parsing headers only. FromBytes picks a reader
 * from the leading tags; ReadWav walks the chunks, ReadOgg takes the first packet and then looks
 * for the last page. Each reader ends either in the private constructor or in null with an error
 * text. The bytes stay undecoded in the clip, and what the backend attaches to it is let go on
 * unload.
 */
using System.Buffers.Binary;

namespace Tavo.Engine.Assets;

/// <summary>
/// A sound file (WAV or OGG) with its length read from the header; the audio backend decodes the
/// bytes itself.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>
    /// The readers call this only after ruling out zero channels and a zero rate.
    /// </summary>
    private AudioClip(byte[] data, string path, AudioFormat format, int channels, int frequency, long samples)
    {
        Data = data;
        ProjectPath = path;
        Name = NameFromPath(path);
        Format = format;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    /// <summary>
    /// The very array given to FromBytes, headers included, so later changes to that array show
    /// here.
    /// </summary>
    public byte[] Data { get; }

    public AudioFormat Format { get; }

    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames per channel.</summary>
    public long Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)((double)Samples / Frequency) : 0f;

    /// <summary>Owned by the audio backend (its decoded sound); disposed on unload if disposable.</summary>
    public object? BackendSlot { get; set; }

    /// <summary>Reads the header of a WAV or OGG (Vorbis or Opus) file; null and an error when it is neither.</summary>
    public static AudioClip? FromBytes(byte[] data, string path, out string? error)
    {
        // A null array throws, while unusable content comes back as null with an error.
        ArgumentNullException.ThrowIfNull(data);
        path ??= string.Empty;
        error = null;
        // The length test comes first because slicing a shorter array would throw. The four bytes
        // between the tags, the RIFF size, are not checked.
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            return ReadWav(data, path, out error);
        }

        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            return ReadOgg(data, path, out error);
        }

        error = "not a WAV or OGG file";
        return null;
    }

    protected override void OnUnloaded()
    {
        if (BackendSlot is IDisposable d)
        {
            d.Dispose();
        }

        // Dropping the reference means a second call finds nothing to dispose.
        BackendSlot = null;
    }

    private static AudioClip? ReadWav(byte[] data, string path, out string? error)
    {
        error = null;
        var span = data.AsSpan();
        var pos = 12;
        int channels = 0, rate = 0, blockAlign = 0;
        var haveFormat = false;
        // A chunk needs eight bytes for its id and size; a shorter tail ends the walk.
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > span.Length)
                {
                    error = "WAV format chunk is truncated";
                    return null;
                }

                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                // The cap keeps a rate above int.MaxValue from turning negative in the cast.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(body + 4, 4)), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 12, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The frame count is worked out here, so the format chunk must already have been
                // read; a zero blockAlign would divide by zero.
                if (!haveFormat || channels == 0 || rate == 0 || blockAlign == 0)
                {
                    error = "WAV data comes before a valid format chunk";
                    return null;
                }

                // A streaming writer may leave the size unset (0 or 0xFFFFFFFF): take what is there.
                var available = span.Length - body;
                // For 16-bit stereo PCM, blockAlign is 4, so 176400 bytes give 44100 frames; a
                // partial frame at the end is dropped.
                long bytes = size == 0 || size > available ? available : size;
                return new AudioClip(data, path, AudioFormat.Wav, channels, rate, bytes / blockAlign);
            }

            // Chunks are padded to an even length: a size of 5 moves on by 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }

        error = haveFormat ? "WAV file has no data chunk" : "WAV file has no format chunk";
        return null;
    }

    private static AudioClip? ReadOgg(byte[] data, string path, out string? error)
    {
        error = null;
        var span = data.AsSpan();
        if (span.Length < 27)
        {
            error = "OGG page header is truncated";
            return null;
        }

        // Byte 26 counts the entries of the segment table that follows the 27 fixed bytes, so with
        // one entry the packet starts at 28.
        var segments = span[26];
        var packet = 27 + segments;
        // Nineteen bytes cover each field read below, the furthest ending at packet + 16.
        if (packet + 19 > span.Length)
        {
            error = "OGG first packet is truncated";
            return null;
        }

        int channels, rate, preSkip = 0;
        AudioFormat format;
        if (span[packet] == 1 && span.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            if (packet + 16 > span.Length)
            {
                error = "Vorbis header is truncated";
                return null;
            }

            channels = span[packet + 11];
            rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(packet + 12, 4)), int.MaxValue);
            format = AudioFormat.OggVorbis;
        }
        else if (span.Slice(packet, 8).SequenceEqual("OpusHead"u8))
        {
            channels = span[packet + 9];
            // Opus granule positions include these leading samples, which a decoder discards;
            // Vorbis leaves the value at 0.
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(packet + 10, 2));
            // Opus granule positions always count 48 kHz samples.
            rate = 48000;
            format = AudioFormat.OggOpus;
        }
        else
        {
            error = "OGG stream is neither Vorbis nor Opus";
            return null;
        }

        if (channels == 0 || rate == 0)
        {
            error = "OGG header gives no channels or sample rate";
            return null;
        }

        // The last page's granule position is the total sample count.
        long granule = 0;
        // Searches backwards from the last spot where a whole page header fits, so the granule
        // read stays in bounds. A negative granule marks a page on which no packet ends, so the
        // search goes on to an earlier page.
        for (var i = span.Length - 27; i >= 0; i--)
        {
            if (span[i] == (byte)'O' && span.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(span.Slice(i + 6, 8));
                if (granule >= 0)
                {
                    break;
                }
            }
        }

        // An Opus granule of 480312 with a pre-skip of 312 gives 480000 samples, or 10 seconds.
        // The floor of 0 covers a granule below the pre-skip or still negative after the search.
        return new AudioClip(data, path, format, channels, rate, Math.Max(0, granule - preSkip));
    }
}
