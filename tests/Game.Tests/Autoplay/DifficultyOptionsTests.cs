/*
 * Passes argument arrays to TavoOptions.Parse and compares either the parsed values or the exact
 * error text. The message is checked first, and the options are read only where a row expects no
 * error. A null message therefore means success, and in rows with an error the other expected
 * columns are not compared.
 */
using Tavo.Autoplay;

namespace Tavo.Game.Tests.Autoplay;

/// <summary>The command line of the skills and of <c>tavo difficulty</c>.</summary>
public sealed class DifficultyOptionsTests
{
    /// <summary>
    /// Without a word of its own, --autoplay means the expert, and a following option is not taken
    /// for a skill. Names match by exact case, so "Novice" is refused. So is "still", which only
    /// --player accepts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, AutoplaySkill.Expert, null)]
    [InlineData(new[] { "--autoplay", "novice", "--headless" }, AutoplaySkill.Novice, null)]
    [InlineData(new[] { "--headless", "--autoplay", "casual", "--levels", "2" }, AutoplaySkill.Casual, null)]
    [InlineData(new[] { "--autoplay", "expert" }, AutoplaySkill.Expert, null)]
    [InlineData(new[] { "--autoplay", "Novice" }, AutoplaySkill.Expert, "--autoplay expects novice, casual or expert, got 'Novice'")]
    [InlineData(new[] { "--autoplay", "still" }, AutoplaySkill.Expert, "--autoplay expects novice, casual or expert, got 'still'")]
    public void The_skill_follows_autoplay_and_defaults_to_the_expert(string[] args, AutoplaySkill skill, string? error)
    {
        var o = TavoOptions.Parse(args, out var message);

        Assert.Equal(error, message);
        if (error is null)
        {
            Assert.True(o!.Autoplay);
            Assert.Equal(skill, o.Skill);
        }
    }

    /// <summary>
    /// --level, --player and --seed select one run and come as a set of three; with them the seed
    /// count keeps its default of 10. --level-file and --content are accepted only beside that set.
    /// Outside the difficulty command these options are unknown, which is why "--seeds 3" alone
    /// gives a different message from "difficulty --seeds 0".
    /// </summary>
    [Theory]
    [InlineData(new[] { "difficulty" }, 10, null, null)]
    [InlineData(new[] { "difficulty", "--seeds", "3" }, 3, null, null)]
    [InlineData(new[] { "difficulty", "--level", "2", "--player", "still", "--seed", "4" }, 10, 2, null)]
    [InlineData(new[] { "difficulty", "--seeds", "0" }, 0, null, "--seeds expects a whole number of at least 1, got '0'")]
    [InlineData(new[] { "difficulty", "--level", "2" }, 0, null, "difficulty: --level, --player and --seed go together (one run), or none of them (the whole table)")]
    [InlineData(new[] { "difficulty", "--level", "2", "--player", "pro", "--seed", "1" }, 0, null, "--player expects novice, casual, expert or still, got 'pro'")]
    [InlineData(new[] { "--seeds", "3" }, 0, null, "unknown option '--seeds'")]
    [InlineData(new[] { "difficulty", "--level", "3", "--player", "expert", "--seed", "1", "--level-file", "/tmp/l.prefab" }, 10, 3, null)]
    [InlineData(new[] { "difficulty", "--level-file", "/tmp/l.prefab" }, 0, null, "difficulty: --level-file goes with one run (--level, --player and --seed)")]
    [InlineData(new[] { "difficulty", "--content", "/tmp/c" }, 0, null, "difficulty: --content goes with one run (--level, --player and --seed)")]
    [InlineData(new[] { "--content", "/tmp/c" }, 0, null, "unknown option '--content'")]
    [InlineData(new[] { "--level-file", "/tmp/l.prefab" }, 0, null, "unknown option '--level-file'")]
    public void Difficulty_takes_a_seed_count_or_one_run(string[] args, int seeds, int? level, string? error)
    {
        var o = TavoOptions.Parse(args, out var message);

        Assert.Equal(error, message);
        if (error is null)
        {
            Assert.Equal("difficulty", o!.Command);
            Assert.Equal(seeds, o.Seeds);
            Assert.Equal(level, o.DifficultyLevel);
        }
    }
}
