using System.Globalization;
using System.Text.Json;

namespace Tavo.Difficulty;

/// <summary>
/// How one run of a level ended: won, lost, or still going at the time limit, and after how many seconds
/// of play (from the moment the level opens, guide included). One JSON line on the wire between processes.
/// <see cref="Fell"/> tells a fall from a catch.
/// </summary>
public sealed record RunResult(int Level, string Player, int Seed, bool Won, bool Ended, double Seconds, int Frames, bool Fell = false)
{
    /// <summary>The run's line: <c>{"level":1,"player":"novice","seed":3,"won":true,"ended":true,"fell":false,"seconds":31.2,"frames":1872}</c>.</summary>
    public string ToJson() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"level\":{Level},\"player\":\"{Player}\",\"seed\":{Seed},\"won\":{Bool(Won)},\"ended\":{Bool(Ended)},\"fell\":{Bool(Fell)},\"seconds\":{Seconds:0.###},\"frames\":{Frames}}}");

    private static string Bool(bool b) => b ? "true" : "false";

    /// <summary>Reads a run's line; null (and why) when it is not one.</summary>
    public static RunResult? Parse(string line, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            var result = new RunResult(
                r.GetProperty("level").GetInt32(),
                r.GetProperty("player").GetString() ?? string.Empty,
                r.GetProperty("seed").GetInt32(),
                r.GetProperty("won").GetBoolean(),
                r.GetProperty("ended").GetBoolean(),
                r.GetProperty("seconds").GetDouble(),
                r.GetProperty("frames").GetInt32(),
                r.GetProperty("fell").GetBoolean());
            return result;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error = $"not a run result ({ex.Message}): {line}";
            return null;
        }
    }
}
