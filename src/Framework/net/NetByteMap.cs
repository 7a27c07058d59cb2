/*
 * Loads a send and a receive byte table from JSON and accepts each only if it is a permutation of
 * 0..255, so that every substitution can be undone. TryLoad reads the text and hands it to
 * TryParse, which runs Read once per table; Read ends with IsPermutation. Bad content comes back
 * as false with a message in error. No state is kept between calls.
 */
using System.Text.Json;

namespace MirnBasic.Common;

/// <summary>Reads and checks the substitution tables shared with the game server.</summary>
internal static class NetByteMap
{
    public static byte[] Identity()
    {
        var t = new byte[256];
        // The counter is an int because a byte would wrap from 255 to 0 and the loop would never
        // end.
        for (var i = 0; i < 256; i++)
        {
            t[i] = (byte)i;
        }

        return t;
    }

    public static bool IsPermutation(byte[]? table)
    {
        if (table is not { Length: 256 })
        {
            return false;
        }

        Span<bool> seen = stackalloc bool[256];
        foreach (var b in table)
        {
            // With exactly 256 entries, no repeat means every value occurs once; a second 7, say,
            // would leave some other value missing.
            if (seen[b])
            {
                return false;
            }

            seen[b] = true;
        }

        return true;
    }

    public static bool TryLoad(string path, out byte[]? send, out byte[]? recv, out string? error)
    {
        send = recv = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the substitution tables '{path}': {ex.Message}";
            return false;
        }

        return TryParse(text, path, out send, out recv, out error);
    }

    /// <summary>Reads {"send":[256 bytes], "recv":[256 bytes]}; <paramref name="source"/> names the file in messages.</summary>
    public static bool TryParse(string text, string source, out byte[]? send, out byte[]? recv, out string? error)
    {
        send = recv = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // A failed send table skips recv, which stays null, and keeps its own error. If only
            // recv fails, send is already filled, so go by the return value.
            return Read(doc.RootElement, "send", source, out send, out error) && Read(doc.RootElement, "recv", source, out recv, out error);
        }
        catch (JsonException ex)
        {
            error = $"substitution tables '{source}' are not valid JSON: {ex.Message}";
            return false;
        }
    }

    private static bool Read(JsonElement root, string name, string path, out byte[]? table, out string? error)
    {
        table = null;
        error = null;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var arr) || arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() != 256)
        {
            error = $"substitution tables '{path}': field '{name}' must be an array of 256 numbers";
            return false;
        }

        var t = new byte[256];
        var i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            // The kind is tested first because TryGetInt32 throws on a non-number; it returns
            // false for 1.5.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v < 0 || v > 255)
            {
                error = $"substitution tables '{path}': {name}[{i}] must be a whole number from 0 to 255";
                return false;
            }

            t[i++] = (byte)v;
        }

        if (!IsPermutation(t))
        {
            error = $"substitution tables '{path}': field '{name}' repeats a value; it must be a permutation of 0..255";
            return false;
        }

        table = t;
        return true;
    }
}
