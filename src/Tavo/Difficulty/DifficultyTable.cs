using System.Globalization;

namespace Tavo.Difficulty;

/// <summary>
/// The runs of <c>tavo difficulty</c> gathered by level and player: wins of N and the median seconds to
/// win, written as a Markdown table, and the targets the curve is tuned to, each miss said in a line.
/// </summary>
public sealed class DifficultyTable
{
    /// <summary>Seconds within which a novice must win the first level.</summary>
    public const double FirstLevelSeconds = 60.0;

    private readonly IReadOnlyList<string> _levelNames;
    private readonly Dictionary<(int Level, string Player), List<RunResult>> _cells = new();

    /// <param name="levelNames">The shipped levels in play order (their list labels).</param>
    /// <param name="seeds">Runs per level and player.</param>
    public DifficultyTable(IReadOnlyList<string> levelNames, int seeds, IEnumerable<RunResult> results)
    {
        ArgumentNullException.ThrowIfNull(levelNames);
        ArgumentNullException.ThrowIfNull(results);
        _levelNames = levelNames;
        Seeds = seeds;
        foreach (var r in results)
        {
            if (!_cells.TryGetValue((r.Level, r.Player), out var cell))
            {
                cell = new List<RunResult>();
                _cells[(r.Level, r.Player)] = cell;
            }

            cell.Add(r);
        }
    }

    public int Seeds { get; }

    public int LevelCount => _levelNames.Count;

    /// <summary>Runs of <paramref name="player"/> that won level <paramref name="level"/> (1-based) within <paramref name="seconds"/>.</summary>
    public int Wins(int level, string player, double seconds = DifficultyRun.TimeLimitSeconds) =>
        Cell(level, player).Count(r => r.Won && r.Seconds <= seconds);

    /// <summary>Runs that ended in a loss.</summary>
    public int Losses(int level, string player) => Cell(level, player).Count(r => r.Ended && !r.Won);

    /// <summary>Wins as a percentage of the seeds.</summary>
    public double WinRate(int level, string player) => Seeds == 0 ? 0 : 100.0 * Wins(level, player) / Seeds;

    /// <summary>The median seconds of the won runs, or null without a win.</summary>
    public double? MedianWinSeconds(int level, string player)
    {
        var won = Cell(level, player).Where(r => r.Won).Select(r => r.Seconds).Order().ToArray();
        if (won.Length == 0)
        {
            return null;
        }

        var mid = won.Length / 2;
        return won.Length % 2 == 1 ? won[mid] : (won[mid - 1] + won[mid]) / 2.0;
    }

    /// <summary>The targets not met, one sentence each; empty when the curve is where it should be.</summary>
    public IReadOnlyList<string> Misses()
    {
        var misses = new List<string>();
        var needFirst = (int)Math.Ceiling(0.9 * Seeds);
        var first = Wins(1, "novice", FirstLevelSeconds);
        if (first < needFirst)
        {
            misses.Add(Say($"a novice wins level 1 within {FirstLevelSeconds:0} s in {first} of {Seeds} runs, not at least {needFirst}"));
        }

        for (var level = 2; level <= LevelCount; level++)
        {
            var drop = WinRate(level - 1, "novice") - WinRate(level, "novice");
            if (drop > 30.0 + 1e-9)
            {
                misses.Add(Say($"a novice's win rate falls {drop:0} points from level {level - 1} to level {level}, more than 30"));
            }
        }

        for (var level = 1; level <= LevelCount; level++)
        {
            Need(misses, level, "casual", 0.5);
            Need(misses, level, "expert", 0.8);
            var lost = Losses(level, "still");
            if (lost < Seeds)
            {
                misses.Add(Say($"a player who never moves loses level {level} in {lost} of {Seeds} runs, not all"));
            }
        }

        return misses;
    }

    /// <summary>The table in Markdown: a row per level, a column per player.</summary>
    public void Write(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("| level | novice | casual | expert | never moves |");
        output.WriteLine("|---|---|---|---|---|");
        for (var level = 1; level <= LevelCount; level++)
        {
            output.Write(Say($"| {level} {_levelNames[level - 1]} |"));
            foreach (var player in DifficultyRun.Players)
            {
                output.Write(player == "still" ? Say($" lost {Losses(level, player)}/{Seeds} |") : Say($" {Wins(level, player)}/{Seeds}, {Median(level, player)} |"));
            }

            output.WriteLine();
        }
    }

    private string Median(int level, string player) =>
        MedianWinSeconds(level, player) is { } s ? s.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "–";

    private void Need(List<string> misses, int level, string player, double share)
    {
        var need = (int)Math.Ceiling(share * Seeds);
        var wins = Wins(level, player);
        if (wins < need)
        {
            misses.Add(Say($"{(player == "expert" ? "the expert" : "a " + player + " player")} wins level {level} in {wins} of {Seeds} runs, not at least {need}"));
        }
    }

    private IReadOnlyList<RunResult> Cell(int level, string player) =>
        _cells.TryGetValue((level, player), out var cell) ? cell : Array.Empty<RunResult>();

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
