/*
 * Writes a fixed 44-byte header, then each sample as a little-endian 16-bit integer, into one
 * array sized in advance.
 */
using System.Buffers.Binary;

namespace Tavo.SoundGen;

/// <summary>Encodes a mix as a 16-bit mono PCM WAV file.</summary>
internal static class WavFile
{
    public static byte[] Encode(SampleBuffer buf)
    {
        var dataBytes = buf.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // RIFF counts the bytes after its first 8: 100 samples give 200 data bytes, 236 here and
        // 244 in all.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Dsp.Rate);
        // Bytes per second: two per sample, one channel.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Dsp.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < buf.Length; i++)
        {
            // Clamp would let NaN through and turn infinity into full scale, so both stop the
            // encoding here.
            if (!double.IsFinite(buf.Samples[i]))
            {
                throw new InvalidOperationException($"sample {i} is not a number: a recipe's filter or gain is out of range");
            }

            // Scaling by 32767 keeps both signs symmetric: -1.0 becomes -32767.
            var v = Math.Clamp(buf.Samples[i], -1.0, 1.0) * 32767.0;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], (short)Math.Round(v, MidpointRounding.AwayFromZero));
        }

        return bytes;
    }
}
