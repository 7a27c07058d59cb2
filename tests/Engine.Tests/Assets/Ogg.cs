/*
 * Builds the bytes of a three-page Ogg stream: a Vorbis identification packet, then two filler
 * pages whose granule positions are half the sample count and the full count, so the last page
 * carries the stream's length.
 */
using System.Buffers.Binary;

namespace Tavo.Engine.Tests.Assets;

/// <summary>Writes the pages of an Ogg Vorbis stream that the header reader looks at.</summary>
internal static class Ogg
{
    public static byte[] MakeVorbis(int rate, int channels, long totalSamples)
    {
        var ident = new byte[30];
        ident[0] = 1;
        "vorbis"u8.CopyTo(ident.AsSpan(1));
        ident[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(ident.AsSpan(12), rate);
        var s = new MemoryStream();
        Page(s, 0, ident);
        Page(s, totalSamples / 2, new byte[50]);
        Page(s, totalSamples, new byte[50]);
        return s.ToArray();
    }

    private static void Page(Stream s, long granule, byte[] packet)
    {
        var h = new byte[28];
        "OggS"u8.CopyTo(h);
        BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
        h[26] = 1;
        // The single lacing value has to be below 255 to end the packet here, so packets must stay
        // shorter than that.
        h[27] = (byte)packet.Length;
        s.Write(h);
        s.Write(packet);
    }
}
