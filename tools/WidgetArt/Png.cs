/*
 * Encodes an RGBA buffer as a PNG. Write compresses the rows in memory first, because a chunk's
 * length precedes its data, then emits the signature and the IHDR, IDAT and IEND chunks in that
 * order. Chunk frames each with a length and a checksum from Crc.
 */
using System.IO.Compression;

namespace Tavo.WidgetArt;

/// <summary>Writes 8-bit RGBA PNG files (no filtering, zlib-compressed).</summary>
public static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // Disposing this stream writes out the last compressed bytes, so the block must end before
        // raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each PNG row begins with a filter type byte; 0 means unfiltered.
                z.WriteByte(0);
                // Rows are stored from the top; the canvas is drawn from the bottom.
                z.Write(rgba, (height - 1 - y) * width * 4, width * 4);
            }
        }

        using var file = File.Create(path);
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        // Bit depth 8, then colour type 6 for RGBA; the remaining zeros select deflate, the
        // standard filter method and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so these two share an array.
        var body = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            body[i] = (byte)type[i];
        }

        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(body));
        s.Write(crc);
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Reflected CRC-32 polynomial, low bit first, which is why Crc also shifts right.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
