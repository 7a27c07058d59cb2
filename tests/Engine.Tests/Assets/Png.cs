/*
 * Builds a minimal PNG: the signature, then IHDR, one IDAT with the zlib-compressed rows, and
 * IEND. Make assembles the rows and header, and Chunk frames each block with its length, type and
 * CRC-32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tavo.Engine.Tests.Assets;

/// <summary>Writes small RGBA PNG files; every pixel is (10, 20, 30, 255).</summary>
internal static class Png
{
    public static byte[] Make(int width, int height)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with a filter byte; 0 means the pixels follow unfiltered.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                raw.Write(new byte[] { 10, 20, 30, 255 });
            }
        }

        var packed = new MemoryStream();
        // Disposing the zlib stream writes its final block and checksum, so packed must be read
        // only after this block.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 with colour type 6 is RGBA; the last three bytes stay 0, which means no
        // interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // The CRC covers the type and the data but not the length, so the first four bytes are
        // skipped.
        var crcInput = head[4..].Concat(data).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
