using Tavo.Difficulty;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Levels;

/// <summary>
/// The difficulty targets over a few seeds (the command plays ten of each): a novice wins the first level
/// within a minute, a casual player wins every level most of the time, a player who never moves loses every
/// level; and a run gives the same result in this process as in a child process among others.
/// </summary>
[Collection("Game")]
public sealed class SkillTargetTests
{
    private static RunResult Play(int level, string player, int seed)
    {
        GameTestBase.ResetGameStatics();
        try
        {
            return DifficultyRun.Play(level, player, seed);
        }
        finally
        {
            GameTestBase.ResetGameStatics();
        }
    }

    [Fact]
    public void A_novice_wins_the_first_level_within_a_minute_for_every_seed_tried()
    {
        var runs = Enumerable.Range(1, 5).Select(seed => Play(1, "novice", seed)).ToList();

        Assert.All(runs, r => Assert.True(r.Won && r.Seconds <= DifficultyTable.FirstLevelSeconds, r.ToJson()));
    }

    [Theory]
    [MemberData(nameof(LevelRampTests.Levels), MemberType = typeof(LevelRampTests))]
    public void A_casual_player_wins_the_level_and_one_who_never_moves_loses_it(int index)
    {
        var level = index + 1;
        var casual = new[] { 1, 2 }.Select(seed => Play(level, "casual", seed)).ToList();
        Assert.True(casual.Count(r => r.Won) >= 1, string.Join("; ", casual.Select(r => r.ToJson())));

        var still = Play(level, "still", 2);
        Assert.True(still.Ended && !still.Won, still.ToJson());
    }

    [Fact]
    public void A_run_ends_the_same_alone_in_this_process_and_among_others_in_child_processes()
    {
        var jobs = new List<(int Level, string Player, int Seed)>
        {
            (1, "novice", 3), (5, "casual", 4), (8, "expert", 2), (3, "still", 1), (1, "novice", 4), (10, "novice", 1),
        };

        var (children, failures) = DifficultyCommand.RunChildren(jobs);

        Assert.Empty(failures);
        for (var i = 0; i < jobs.Count; i++)
        {
            var (level, player, seed) = jobs[i];
            // Compared as the line a child writes: its seconds are rounded to the millisecond.
            Assert.Equal(Play(level, player, seed).ToJson(), children[i]?.ToJson());
        }
    }
}
