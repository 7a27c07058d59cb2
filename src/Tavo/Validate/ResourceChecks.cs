/*
 * Screens one non-scene content file at a time and appends at most one problem for it to the
 * caller's list. Check reads the bytes, picks a checker from the file's name or extension, and
 * turns the string that checker returns into a problem; null means no fault was found. Handles
 * runs the same name tests and so decides which files belong here. The checkers hold no state
 * between files, and each stops at its first fault.
 */
using System.Buffers.Binary;
using MirnBasic.AD;
using MirnBasic.Common;
using Tavo.Engine.Assets;
using Tavo.Engine.Imaging;
using Tavo.Engine.Storage;

namespace Tavo.Validate;

/// <summary>
/// The content files the loader does not read as scenes, templates or data assets: the network
/// substitution tables (two permutations of 0..255), ad rule documents, fonts and images. Each is read
/// as the game would read it, within the loader's size cap, and any fault is one line naming the file.
/// </summary>
internal static class ResourceChecks
{
    /// <summary>
    /// Entries must be lower case with the leading dot, because IsImage lower-cases the extension
    /// before looking it up here.
    /// </summary>
    private static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".psd", ".hdr" };

    /// <summary>True when <paramref name="file"/> is one of the kinds checked here.</summary>
    public static bool Handles(string file) => IsByteMap(file) || IsRuleDocument(file) || IsFont(file) || IsImage(file);

    /// <summary>Checks <paramref name="file"/>; needs the validator's engine running, as rule documents name unit lists in Resources/.</summary>
    public static void Check(string root, string file, List<ContentProblem> problems)
    {
        byte[] bytes;
        try
        {
            // An unreadable file becomes a problem rather than an exception, so the caller can go
            // on to the next file.
            bytes = RegularFile.ReadAll(Path.Combine(root, file), AssetLoader.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(file, $"the file cannot be read ({ex.Message})"));
            return;
        }

        // The last arm has no test of its own: any file that matches no earlier kind is decoded as
        // an image. Call Check only for files Handles accepts, and give a new kind both a test in
        // Handles and an arm above the image one.
        var problem = IsByteMap(file) ? ByteMapProblem(file, bytes)
            : IsRuleDocument(file) ? RuleDocumentProblem(bytes)
            : IsFont(file) ? FontProblem(bytes)
            : ImageProblem(bytes);
        if (problem != null)
        {
            problems.Add(new ContentProblem(file, problem));
        }
    }

    private static bool IsByteMap(string file) => Path.GetFileName(file).Equals(NetMgr.ByteMapResource + ".json", StringComparison.OrdinalIgnoreCase);

    private static bool IsRuleDocument(string file)
    {
        var name = Path.GetFileName(file);
        // The prefix is case-sensitive but the extension is not: "ADRuleCfg_1.JSON" matches,
        // "adrulecfg_1.json" does not.
        return name.StartsWith("ADRuleCfg_", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
    }

    private static bool IsFont(string file) => Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf";

    private static bool IsImage(string file) => ImageExtensions.Contains(Path.GetExtension(file).ToLowerInvariant());

    private static string? ByteMapProblem(string file, byte[] bytes) =>
        NetByteMap.TryParse(Text(bytes), file, out _, out _, out var error) ? null : error;

    private static string? RuleDocumentProblem(byte[] bytes)
    {
        var cfg = ADCenterConfig.FromJson(Text(bytes), out var error);
        if (cfg == null)
        {
            return error;
        }

        // Runs only on a parsed document and reuses the error variable, so the text returned below
        // comes from this step.
        if (!cfg.Validate(out error))
        {
            return error;
        }

        // All ad ids are gathered before any rule is looked at, since the rules' Ads entries are
        // checked against the finished set.
        var ads = new HashSet<int>();
        for (var i = 0; i < cfg.ADInfo.Count; i++)
        {
            if (!ads.Add(cfg.ADInfo[i].Id))
            {
                return $"ADInfo[{i}].Id {cfg.ADInfo[i].Id} is listed twice";
            }
        }

        var rules = new HashSet<int>();
        for (var i = 0; i < cfg.RuleInfo.Count; i++)
        {
            var rule = cfg.RuleInfo[i];
            if (!rules.Add(rule.Id))
            {
                return $"RuleInfo[{i}].Id {rule.Id} is listed twice";
            }

            for (var j = 0; j < rule.Ads.Count; j++)
            {
                if (!ads.Contains(rule.Ads[j]))
                {
                    return $"RuleInfo[{i}].Ads[{j}] names ad {rule.Ads[j]}, which ADInfo does not list";
                }
            }
        }

        return null;
    }

    private static string? ImageProblem(byte[] bytes) =>
        ImageDecoder.Decode(bytes, ImageDecoder.MaxSide, out var error) is null ? $"not a usable image: {error}" : null;

    /// <summary>The table directory of a TrueType or OpenType file: the tables a renderer needs, inside the file.</summary>
    internal static string? FontProblem(ReadOnlySpan<byte> b)
    {
        // Guards the fixed 12-byte header, so the version and table count below can be read
        // without a length check.
        if (b.Length < 12)
        {
            return $"not a font: {b.Length} bytes is too short for a TrueType or OpenType header";
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(b);
        // Tested ahead of the general signature check so that a web font gets advice on what to
        // ship instead of the generic message.
        if (version is 0x774F4646 or 0x774F4632)
        {
            return "a web font (WOFF), which the renderer cannot read: ship the .ttf or .otf";
        }

        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            return "not a TrueType or OpenType font (its first bytes are no font signature)";
        }

        var count = BinaryPrimitives.ReadUInt16BigEndian(b[4..]);
        // The directory is a 12-byte header plus 16 bytes per table, so 10 tables need 172 bytes.
        // Passing this test keeps every Slice in the loop below in range.
        if (count == 0 || 12 + (16 * count) > b.Length)
        {
            return $"the font's table directory ({count} tables) is empty or runs past the end of the file";
        }

        var tables = new Dictionary<string, (uint Offset, uint Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = b.Slice(12 + (16 * i), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // The sum is taken in 64 bits because two uints can wrap: offset 0xFFFFFFF0 plus
            // length 0x20 would come out as 0x10 and seem to fit.
            if ((ulong)offset + length > (ulong)b.Length)
            {
                return $"the font's '{tag}' table runs past the end of the file";
            }

            // A repeated tag replaces the earlier record, so the later checks see the last one.
            tables[tag] = (offset, length);
        }

        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
        {
            if (!tables.ContainsKey(needed))
            {
                return $"the font has no '{needed}' table";
            }
        }

        // Tags are four characters, so 'CFF ' keeps its trailing space. 'glyf' counts only
        // together with 'loca'; either CFF table is enough alone.
        if (!(tables.ContainsKey("glyf") && tables.ContainsKey("loca")) && !tables.ContainsKey("CFF ") && !tables.ContainsKey("CFF2"))
        {
            return "the font has no glyph outlines ('glyf' with 'loca', or 'CFF ')";
        }

        var head = tables["head"];
        // The length test must come first: with at least 54 bytes, already known to lie inside the
        // file, the four bytes at offset 12 can be read and the cast to int cannot overflow.
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(b[(int)(head.Offset + 12)..]) != 0x5F0F3CF5)
        {
            return "the font's 'head' table is damaged";
        }

        return null;
    }

    private static string Text(byte[] bytes)
    {
        // A leading byte order mark is cut off because GetString would keep it as a first
        // character. Invalid UTF-8 turns into replacement characters instead of throwing, which
        // leaves the fault to the parser that gets the text.
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return new System.Text.UTF8Encoding(false, false).GetString(span);
    }
}
