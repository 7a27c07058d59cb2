/*
 * Builds difficulty tables from made-up runs, without playing the game, and checks the missed
 * targets they report and the Markdown they write. Table turns counts per level into ten runs for
 * each player, and Cases pairs such tables with the line expected from Misses. Each failing case
 * breaks one target and keeps the rest, so exactly one line may appear.
 */
using Tavo.Autoplay;
using Tavo.Difficulty;

namespace Tavo.Game.Tests.Autoplay;

/// <summary>The difficulty table from hand-made results: its cells, its Markdown and the targets it checks.</summary>
public sealed class DifficultyTableTests
{
    private static readonly string[] Names = { "Open", "Gap", "Needles" };

    /// <summary>Ten seeds per cell: the first <c>wins</c> runs of each player won after <c>seconds</c>, the rest were caught.</summary>
    private static DifficultyTable Table(int[] novice, int[] casual, int[] expert, int[] stillLost, double novice1Seconds = 30)
    {
        var runs = new List<RunResult>();
        for (var level = 1; level <= Names.Length; level++)
        {
            for (var seed = 1; seed <= 10; seed++)
            {
                var i = level - 1;
                // With 8 wins, seeds 1 to 8 win and seeds 9 and 10 lose. From level 2 on a
                // novice's time is 30 s plus the seed, which makes the median depend on the number
                // of wins; level 1 has one fixed time that a case can push over 60 s.
                runs.Add(Run(level, "novice", seed, seed <= novice[i], level == 1 ? novice1Seconds : 30 + seed));
                runs.Add(Run(level, "casual", seed, seed <= casual[i], 25));
                runs.Add(Run(level, "expert", seed, seed <= expert[i], 20));
                // This count is of losses, not wins. A run that is not lost lasts the full 120 s,
                // 7200 frames at 60 a second, and is not a win either.
                runs.Add(seed <= stillLost[i] ? Run(level, "still", seed, false, 12) : new RunResult(level, "still", seed, false, false, 120, 7200));
            }
        }

        return new DifficultyTable(Names, 10, runs);
    }

    private static RunResult Run(int level, string player, int seed, bool won, double seconds) =>
        new(level, player, seed, won, true, seconds, (int)(seconds * 60));

    /// <summary>
    /// Ten of ten on each level: wins for the three players, losses for the one who never moves.
    /// </summary>
    private static readonly int[] Full = { 10, 10, 10 };

    /// <summary>
    /// The first table has no misses although it sits on several limits: casual at 5 of 10 and
    /// expert at 8. Its novice falls by 20 points twice, whereas 9 wins followed by 5 is a fall of
    /// 40. At 61 s all ten level 1 wins come too late, so 0 of 10 count.
    /// </summary>
    public static TheoryData<string, DifficultyTable> Cases() => new()
    {
        { "", Table(new[] { 10, 8, 6 }, new[] { 5, 5, 5 }, new[] { 8, 8, 8 }, Full) },
        { "a novice wins level 1 within 60 s in 0 of 10 runs, not at least 9", Table(new[] { 10, 8, 6 }, Full, Full, Full, novice1Seconds: 61) },
        { "a novice wins level 1 within 60 s in 8 of 10 runs, not at least 9", Table(new[] { 8, 8, 6 }, Full, Full, Full) },
        { "a novice's win rate falls 40 points from level 2 to level 3, more than 30", Table(new[] { 10, 9, 5 }, Full, Full, Full) },
        { "a casual player wins level 2 in 4 of 10 runs, not at least 5", Table(Full, new[] { 10, 4, 10 }, Full, Full) },
        { "the expert wins level 3 in 7 of 10 runs, not at least 8", Table(Full, Full, new[] { 10, 10, 7 }, Full) },
        { "a player who never moves loses level 1 in 9 of 10 runs, not all", Table(Full, Full, Full, new[] { 9, 10, 10 }) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_target_missed_is_one_line_and_a_curve_on_target_has_none(string miss, DifficultyTable table)
    {
        // An empty string stands for no misses at all.
        Assert.Equal(miss.Length == 0 ? Array.Empty<string>() : new[] { miss }, table.Misses());
    }

    [Fact]
    public void The_markdown_has_a_row_per_level_with_wins_of_n_and_the_median_of_the_won_runs()
    {
        var table = Table(new[] { 10, 4, 0 }, Full, Full, Full);
        var text = new StringWriter();
        table.Write(text);
        // Trimming the entries also removes a carriage return, so the comparison holds with either
        // line ending.
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.Equal("| level | novice | casual | expert | never moves |", lines[0]);
        // The heading and the separator come before the levels, so level 2 is at index 3.
        Assert.Equal(2 + Names.Length, lines.Length);
        // Level 2: four wins after 31, 32, 33 and 34 s: the median of an even count is the mean of the middle two.
        Assert.Equal("| 2 Gap | 4/10, 32.5 s | 10/10, 25.0 s | 10/10, 20.0 s | lost 10/10 |", lines[3]);
        // Without a win there is no median, and a dash takes its place.
        Assert.StartsWith("| 3 Needles | 0/10, – |", lines[4], StringComparison.Ordinal);
    }
}
