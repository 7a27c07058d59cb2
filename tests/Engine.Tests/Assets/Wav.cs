/*
 * Builds a WAV file as one array: a 44-byte header, then the samples, which stay zero and so are
 * silent in signed 16-bit PCM.
 */
using System.Buffers.Binary;

namespace Tavo.Engine.Tests.Assets;

/// <summary>Writes silent 16-bit PCM WAV files.</summary>
internal static class Wav
{
    public static byte[] Make(int rate, int channels, int frames)
    {
        // Two bytes per sample: stereo gives 4 bytes a frame, so 100 frames take 400 data bytes.
        var blockAlign = channels * 2;
        var dataSize = frames * blockAlign;
        var b = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own tag and length field: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataSize);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize);
        return b;
    }
}
