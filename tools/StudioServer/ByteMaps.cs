/*
 * Loads two byte substitution tables from a JSON file and applies a table to a buffer. Load is the
 * way to get an instance: it passes both fields through ReadTable and reports an unreadable or
 * malformed file as a StudioServerSetupException that names the path. Apply keeps no state, so the
 * caller chooses which table to pass.
 */
using System.Text.Json;

namespace Tavo.StudioServer;

/// <summary>
/// The server side of the body substitution shared with the game: <see cref="Decode"/> undoes the game's
/// send table, <see cref="Encode"/> is undone by the game's receive table.
/// </summary>
public sealed class ByteMaps
{
    private ByteMaps(byte[] decode, byte[] encode)
    {
        Decode = decode;
        Encode = encode;
    }

    /// <summary>
    /// Hands out the array itself, not a copy, so writing to it would change the table for everyone
    /// holding this instance.
    /// </summary>
    public byte[] Decode { get; }

    public byte[] Encode { get; }

    /// <summary>Reads {"decode":[256 bytes], "encode":[256 bytes]}; each must be a permutation of 0..255.</summary>
    public static ByteMaps Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StudioServerSetupException($"cannot read the substitution tables '{path}': {ex.Message}", ex);
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            return new ByteMaps(ReadTable(doc.RootElement, "decode", path), ReadTable(doc.RootElement, "encode", path));
        }
        catch (JsonException ex)
        {
            throw new StudioServerSetupException($"substitution tables '{path}' are not valid JSON: {ex.Message}", ex);
        }
    }

    public static void Apply(byte[] table, Span<byte> data)
    {
        for (var i = 0; i < data.Length; i++)
        {
            // Replaces in place. A byte can only index 0 to 255, so a table of 256 entries covers
            // every input; if table[65] is 3, each 65 becomes 3.
            data[i] = table[data[i]];
        }
    }

    private static byte[] ReadTable(JsonElement root, string name, string path)
    {
        // The root's kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var arr) || arr.ValueKind != JsonValueKind.Array)
        {
            throw new StudioServerSetupException($"substitution tables '{path}': field '{name}' must be an array of 256 numbers");
        }

        if (arr.GetArrayLength() != 256)
        {
            throw new StudioServerSetupException($"substitution tables '{path}': field '{name}' has {arr.GetArrayLength()} entries, expected 256");
        }

        var table = new byte[256];
        // Marks the values already used. With exactly 256 entries, all in range and none repeated,
        // each value occurs once, which is what makes the substitution reversible.
        var seen = new bool[256];
        var i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v < 0 || v > 255)
            {
                throw new StudioServerSetupException($"substitution tables '{path}': {name}[{i}] must be a whole number from 0 to 255");
            }

            if (seen[v])
            {
                throw new StudioServerSetupException($"substitution tables '{path}': {name}[{i}] repeats {v}; the table must be a permutation");
            }

            seen[v] = true;
            // The index moves on only after an entry is accepted, so the messages above name the
            // failing position.
            table[i++] = (byte)v;
        }

        return table;
    }
}
