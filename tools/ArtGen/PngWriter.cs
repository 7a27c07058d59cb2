/*
 * Encodes a Canvas as a complete PNG in memory. Encode compresses the rows into one zlib stream,
 * then writes the signature and the IHDR, IDAT and IEND chunks in that order. Chunk frames each
 * with its length and a CRC, which Update computes from the table built once at type
 * initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tavo.ArtGen;

/// <summary>Writes 8-bit RGBA PNG files (zlib through the framework, CRC by table).</summary>
public static class PngWriter
{
    private static readonly uint[] _crcTable = BuildCrcTable();

    public static byte[] Encode(Canvas canvas)
    {
        using var raw = new MemoryStream();
        // This stream must be disposed before raw is read, because disposal flushes the last
        // compressed bytes; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + (canvas.Width * 4)];
            // PNG rows run top to bottom; the canvas keeps y up, so flip.
            for (var y = canvas.Height - 1; y >= 0; y--)
            {
                // Each row starts with its filter type; 0 means the bytes are stored unfiltered.
                row[0] = 0;
                for (var x = 0; x < canvas.Width; x++)
                {
                    var c = canvas[x, y];
                    var i = 1 + (x * 4);
                    row[i] = ToByte(c.R);
                    row[i + 1] = ToByte(c.G);
                    row[i + 2] = ToByte(c.B);
                    row[i + 3] = ToByte(c.A);
                }

                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        // Bit depth 8 and colour type 6 (RGBA). The three bytes left at zero select deflate, the
        // standard filter method and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Clamping stops values outside 0 to 1 from wrapping in the byte cast: 1.2 becomes 306, then
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers the type and the data but not the length; it starts with all bits set and
        // is inverted at the end.
        var crc = 0xFFFFFFFFu;
        crc = Update(crc, typeBytes);
        crc = Update(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFFu);
        s.Write(len);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One step per bit, lowest first, using the reflected CRC-32 polynomial, so Update
                // can handle a whole byte with one lookup.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
