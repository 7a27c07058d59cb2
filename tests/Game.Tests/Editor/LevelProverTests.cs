/*
 * Runs LevelProver on level text and checks its result rows, its counters and the removal of the
 * temporary level file. Proved starts a proof and waits for Completion, so the tests that use it
 * see final figures. The cancel test drives the prover by hand because it has to act between Start
 * and completion.
 */
using Tavo.Editor.Levels;
using Tavo.Editor.Proving;

namespace Tavo.Game.Tests.Editor;

/// <summary>A level as edited proved by the three players in child processes: figures per player, failures as rows, a cancel that stops.</summary>
public sealed class LevelProverTests
{
    /// <summary>The small level a new level starts from: a spawn on a few tiles and one robot.</summary>
    private static string Starter() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LevelList.StarterPath));

    /// <summary>
    /// Finished must be false straight after Start, which shows that Start does not wait for the
    /// runs. The time limit turns a stuck child process into a failure.
    /// </summary>
    private static async Task<LevelProver> Proved(string text, int seeds, int level = 1)
    {
        var proof = new LevelProver(level, text, seeds);
        proof.Start();
        Assert.False(proof.Finished);
        await proof.Completion.WaitAsync(TimeSpan.FromMinutes(5));
        Assert.True(proof.Finished);
        return proof;
    }

    [Fact]
    public async Task Each_player_gets_wins_of_runs_and_a_median_time_and_the_copy_played_is_deleted()
    {
        using var proof = await Proved(Starter(), seeds: 3);

        Assert.Equal(proof.Total, proof.Done);
        Assert.Equal(LevelProver.Players, proof.Rows.Select(r => r.Player));
        Assert.All(proof.Rows, r => Assert.False(r.IsError, r.Error));
        // Each player plays once per seed, so three seeds give three runs.
        Assert.All(proof.Rows, r => Assert.Equal(3, r.Runs));
        var expert = proof.Rows.Single(r => r.Player == "expert");
        Assert.Equal(3, expert.Wins);
        // The median exists only when there are wins, which the check above ensures before Value
        // is read.
        Assert.InRange(expert.MedianSecondsToWin!.Value, 1.0, 120.0);
        Assert.False(File.Exists(proof.LevelFile), proof.LevelFile);
    }

    [Theory]
    [InlineData(1, "{ \"name\": ", "the edited level does not load")]
    [InlineData(42, "{ \"name\": \"L\" }", "no level 42 in a list of")]
    public async Task A_run_that_fails_is_an_error_row_with_the_childs_reason(int level, string text, string why)
    {
        using var proof = await Proved(text, seeds: 1, level);

        Assert.Equal(proof.Total, proof.Done);
        // The first three rows are the players. Failed runs count neither as wins nor as runs, so
        // the figures stay at zero with no median, and each player's single failure follows as a
        // row of its own.
        Assert.All(proof.Rows.Take(3), r => Assert.Equal((0, 0, (double?)null), (r.Wins, r.Runs, r.MedianSecondsToWin)));
        var errors = proof.Rows.Skip(3).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, r => Assert.Contains(why, r.Error));
    }

    [Fact]
    public async Task A_cancel_ends_the_proof_early_and_deletes_the_copy()
    {
        // Ten seeds per player make enough work that a cancel right after Start leaves runs
        // undone.
        var proof = new LevelProver(1, LevelPlaytestTests.OneRobotCopy(), seeds: 10);
        proof.Start();
        proof.Cancel();

        await proof.Completion.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(proof.Finished && proof.Cancelled);
        Assert.True(proof.Done < proof.Total, $"{proof.Done} of {proof.Total} runs done after a cancel");
        // Runs stopped by the cancel must not be reported as failures.
        Assert.DoesNotContain(proof.Rows, r => r.IsError);
        Assert.False(File.Exists(proof.LevelFile), proof.LevelFile);
        proof.Dispose();
    }
}
