using System.Globalization;
using System.Text;
using System.Text.Json;
using Tavo.Engine.Assets;
using Tavo.Engine.Storage;

namespace Tavo.Validate;

/// <summary>
/// Every number in every JSON content file must be one a float can hold: "1e999" reads as infinity and
/// "1e39" overflows a float, and either turns into NaN positions and speeds once the game runs.
/// JSON that does not parse is left to the loader, which reports it with its own message; other .json
/// files (sprite settings, tables, rule documents) are reported here.
/// </summary>
internal static class NumberChecks
{
    public static void Check(string root, string file, List<ContentProblem> problems, bool reportBadJson)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(Path.Combine(root, file), AssetLoader.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (reportBadJson)
            {
                problems.Add(new ContentProblem(file, $"the file cannot be read ({ex.Message})"));
            }

            return;
        }

        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException ex)
        {
            if (reportBadJson)
            {
                problems.Add(new ContentProblem(file, $"not valid JSON (line {ex.LineNumber + 1}): {ex.Message}"));
            }

            return;
        }

        using (doc)
        {
            Walk(doc.RootElement, new StringBuilder("$"), file, problems);
        }
    }

    private static void Walk(JsonElement e, StringBuilder path, string file, List<ContentProblem> problems)
    {
        var length = path.Length;
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    path.Append('.').Append(p.Name);
                    Walk(p.Value, path, file, problems);
                    path.Length = length;
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.Append('[').Append(i++.ToString(CultureInfo.InvariantCulture)).Append(']');
                    Walk(item, path, file, problems);
                    path.Length = length;
                }

                break;
            case JsonValueKind.Number:
                var text = e.GetRawText();
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || Math.Abs(v) > float.MaxValue)
                {
                    problems.Add(new ContentProblem(file, $"{path}: expected a finite number, found {text}"));
                }

                break;
        }
    }
}
