/*
 * Looks up function addresses by reading a library's bytes directly, without loading it. Find
 * checks the ELF header, loads the whole section header table, then for each symbol table section
 * reads its entries and the string table it links to, and hands both to Collect. Collect adds
 * matches to the dictionary that Find returns. Read does the bounds checking for every access and
 * reports a bad range by throwing, which Find turns into an empty result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tavo.Engine.Desktop;

/// <summary>
/// Reads the addresses of named functions from the full symbol table of a 64-bit little-endian ELF
/// shared library, where functions that the library does not export are listed too. A file that is
/// not such a library, or was stripped of its symbol table, yields nothing.
/// </summary>
internal static class ElfSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    /// <summary>Each of <paramref name="names"/> found, with its address relative to the library's load base.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            using var file = File.OpenRead(path);
            var header = Read(file, 0, 64);
            // Besides the magic bytes, byte 4 must be 2 (64-bit) and byte 5 must be 1
            // (little-endian), because the fixed offsets and little-endian reads below hold only
            // for that layout.
            if (header.Length < 64 || header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
                || header[4] != 2 || header[5] != 1)
            {
                return found;
            }

            var sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(0x28));
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3a));
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3c));
            if (sectionSize < 64 || sectionCount == 0)
            {
                return found;
            }

            // Entries are stepped by the size the file declares, so entry 3 with 64-byte headers
            // starts at byte 192. The check above ensures that the fields read up to byte 40 lie
            // inside each entry.
            var sections = Read(file, sectionsAt, sectionSize * sectionCount);
            for (var i = 0; i < sectionCount; i++)
            {
                var s = sections.AsSpan(i * sectionSize, sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SectionSymbolTable)
                {
                    continue;
                }

                // The link field is the index of the section holding this table's names; symbol
                // entries store only offsets into it.
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
                if (link >= sectionCount)
                {
                    return found;
                }

                var strings = sections.AsSpan(link * sectionSize, sectionSize);
                var names8 = Read(file, BinaryPrimitives.ReadInt64LittleEndian(strings[24..]), (int)BinaryPrimitives.ReadInt64LittleEndian(strings[32..]));
                var symbols = Read(file, BinaryPrimitives.ReadInt64LittleEndian(s[24..]), (int)BinaryPrimitives.ReadInt64LittleEndian(s[32..]));
                Collect(symbols, names8, names, found);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            // A failure midway drops matches from earlier tables too, so callers never get a
            // partial result from an exception.
            found.Clear();
        }

        return found;
    }

    private static void Collect(byte[] symbols, byte[] strings, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var sym = symbols.AsSpan(at, SymbolSize);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            // The low four bits hold the symbol type and the high four its binding: 0x12 gives 2,
            // a function. A zero value means there is no address here, as with imported functions.
            if ((sym[4] & 0xf) != FunctionType || value == 0)
            {
                continue;
            }

            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
            if ((uint)nameAt >= (uint)strings.Length)
            {
                continue;
            }

            // Names end at a zero byte; without one, the name runs to the end of the table.
            var end = Array.IndexOf(strings, (byte)0, nameAt);
            var name = Encoding.ASCII.GetString(strings, nameAt, (end < 0 ? strings.Length : end) - nameAt);
            if (names.Contains(name))
            {
                // If a name occurs more than once, the last entry wins.
                found[name] = value;
            }
        }
    }

    private static byte[] Read(FileStream file, long offset, int length)
    {
        if (offset < 0 || length < 0 || offset + length > file.Length)
        {
            throw new ArgumentException("a section lies outside the file");
        }

        var buffer = new byte[length];
        file.Position = offset;
        file.ReadExactly(buffer);
        return buffer;
    }
}
