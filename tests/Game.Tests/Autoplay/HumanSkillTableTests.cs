/*
 * Loads skill tables from the shipped file and from JSON written in the tests, and checks the
 * limits and the problems reported. A broken file or row does not throw: it is noted in Problems,
 * and For returns null for that skill, which then plays without limits. Null is also the normal
 * answer for the expert, so only Problems tells a broken table from a sound one.
 */
using Tavo.Autoplay;

namespace Tavo.Game.Tests.Autoplay;

/// <summary>The skill table: the shipped file, and what a broken one says and leaves playable.</summary>
public sealed class HumanSkillTableTests
{
    /// <summary>
    /// A complete member without the outer braces, so that a test can put it alone or after another
    /// row.
    /// </summary>
    private const string Casual = """
        "casual": { "reactionSeconds": 0.25, "aimNoiseDegrees": 7, "onScreenOnly": true, "planSeconds": 1,
                    "liftsPerMinute": 3, "liftSeconds": 0.35, "turnDegrees": 20 }
        """;

    [Fact]
    public void The_shipped_table_reads_cleanly_with_the_reaction_times_of_a_novice_and_a_casual_player()
    {
        // Reads the copy beside the test binaries, so the build has to put the table there.
        var table = HumanSkillTable.Load(Path.Combine(AppContext.BaseDirectory, HumanSkillTable.RelativePath));

        Assert.Empty(table.Problems);
        Assert.Equal(0.4f, table.For(AutoplaySkill.Novice)!.ReactionSeconds);
        Assert.Equal(0.25f, table.For(AutoplaySkill.Casual)!.ReactionSeconds);
        Assert.True(table.For(AutoplaySkill.Novice)!.AimNoiseDegrees > table.For(AutoplaySkill.Casual)!.AimNoiseDegrees);
        Assert.Null(table.For(AutoplaySkill.Expert));
    }

    /// <summary>
    /// Each expected text is matched as the start of a problem, and others may stand beside it. The
    /// path names the exact field where one is at fault, the row where its shape or name is wrong,
    /// and "$" where the whole document cannot be used.
    /// </summary>
    [Theory]
    [InlineData("""{ "novice": { "reactionSeconds": "slow" } }""", "$.novice.reactionSeconds: expected a number from 0 to 2, got \"slow\"")]
    [InlineData("""{ "novice": { "reactionSeconds": 3 } }""", "$.novice.reactionSeconds: expected a number from 0 to 2, got 3")]
    [InlineData("""{ "novice": { "reactionSeconds": 0.4 } }""", "$.novice.aimNoiseDegrees: expected a number from 0 to 90, but it is missing")]
    [InlineData("""{ "novice": { "onScreenOnly": 1 } }""", "$.novice.onScreenOnly: expected true or false, got 1")]
    [InlineData("""{ "novice": { "reactionTime": 0.4 } }""", "$.novice.reactionTime: expected one of reactionSeconds,")]
    [InlineData("""{ "novice": [] }""", "$.novice: expected an object of limits")]
    [InlineData("""{ "expert": {} }""", "$.expert: expected a row named novice or casual")]
    [InlineData("""{ "novice": { """, "$: expected JSON")]
    [InlineData("""[]""", "$: expected an object with a row per skill")]
    public void A_broken_row_is_named_by_file_and_path_and_that_skill_plays_without_limits(string json, string problem)
    {
        var table = HumanSkillTable.Parse(json, "skills.json");

        Assert.Contains(table.Problems, p => p.StartsWith("skills.json: " + problem, StringComparison.Ordinal));
        Assert.Null(table.For(AutoplaySkill.Novice));
    }

    [Fact]
    public void A_spoilt_row_leaves_the_other_skill_as_written_and_a_missing_row_is_said()
    {
        // The lowest reaction time allowed is 0, so -1 spoils the novice's row but not the casual
        // one after it.
        var table = HumanSkillTable.Parse("{ \"novice\": { \"reactionSeconds\": -1 }, " + Casual + " }", "skills.json");
        Assert.Null(table.For(AutoplaySkill.Novice));
        Assert.Equal(0.25f, table.For(AutoplaySkill.Casual)!.ReactionSeconds);

        var missing = HumanSkillTable.Parse("{ " + Casual + " }", "skills.json");
        // Compared as the whole list: the missing row is the only problem, so the casual row is
        // read without one.
        Assert.Equal(new[] { "skills.json: $.novice: expected a row of limits for this skill, but it is missing" }, missing.Problems);
    }

    [Fact]
    public void A_missing_file_is_a_problem_not_a_crash()
    {
        var table = HumanSkillTable.Load(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".json"));

        // One problem for the file as a whole, not one for each skill.
        Assert.Single(table.Problems);
        Assert.Null(table.For(AutoplaySkill.Casual));
    }
}
