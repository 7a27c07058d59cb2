/*
 * Checks that a level can be played from text in memory without changing its saved file.
 * OneRobotCopy supplies an edited level that is easy to tell apart: one robot where the file has
 * two. DifficultyRun.Play takes that text directly for a headless run, while the hall test starts
 * a full GameSession, registers the text with LevelPlaytest.Begin and reloads the level. Disposing
 * the playtest makes the next reload use the saved level again.
 */
using System.Text.Json.Nodes;
using Tavo.Difficulty;
using Tavo.Editor.Levels;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Support;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.Editor;

/// <summary>A level played as edited in memory, headless and through the hall's rebuild, while its file stays as it was.</summary>
[Collection("Game")]
public sealed class LevelPlaytestTests : IDisposable
{
    private const string FirstLevel = "Assets/DodovAred/Resources/Game/Level/Level_1.prefab";

    private static string FileOnDisk => Path.Combine(AppContext.BaseDirectory, "content", FirstLevel);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the game's static state is reset both
    /// before and after every case.
    /// </summary>
    public LevelPlaytestTests() => GameTestBase.ResetGameStatics();

    public void Dispose() => GameTestBase.ResetGameStatics();

    /// <summary>The first level with only its first robot left.</summary>
    internal static string OneRobotCopy()
    {
        var level = JsonNode.Parse(File.ReadAllText(FileOnDisk))!;
        var children = level["children"]!.AsArray();
        var robots = children.Where(c => (string?)c!["name"] == "Robot").ToList();
        // Guards what the tests rest on: with another number of robots in the shipped level, the
        // copy would no longer hold exactly one.
        Assert.Equal(2, robots.Count);
        children.Remove(robots[1]);
        return level.ToJsonString();
    }

    [Fact]
    public void The_expert_wins_an_edited_copy_headless_and_the_level_file_is_untouched()
    {
        var before = File.ReadAllBytes(FileOnDisk);
        var asSaved = DifficultyRun.Play(1, "expert", 1);
        // Both runs share this process and its statics, so without a reset the second would start
        // from what the first left behind.
        GameTestBase.ResetGameStatics();

        var edited = DifficultyRun.Play(1, "expert", 1, OneRobotCopy());

        Assert.True(asSaved.Won, asSaved.ToJson());
        Assert.True(edited.Won, edited.ToJson());
        // One robot fewer to knock off is a shorter game: the copy, not the file, was played.
        Assert.True(edited.Frames < asSaved.Frames, $"{edited.ToJson()} / {asSaved.ToJson()}");
        Assert.Equal(before, File.ReadAllBytes(FileOnDisk));
    }

    /// <summary>
    /// Level 1 is listed, so its broken text is what fails; "{}" is valid JSON, so level 99 fails
    /// on the list.
    /// </summary>
    [Theory]
    [InlineData(1, "{ not json", "the edited level does not load")]
    [InlineData(99, "{}", "no level 99 in a list of")]
    public void A_level_that_does_not_load_or_is_not_listed_is_refused_with_why(int level, string text, string why)
    {
        var ex = Assert.Throws<ArgumentException>(() => DifficultyRun.Play(level, "expert", 1, text));
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void The_hall_rebuilds_the_edited_level_and_the_saved_one_again_once_the_test_ends()
    {
        // A preferences file with a unique name keeps this session away from saved progress and
        // from other runs.
        var options = new TavoOptions { Headless = true, PrefsPath = Path.Combine(Path.GetTempPath(), $"tavo-playtest-{Guid.NewGuid():N}.json") };
        using var host = new HeadlessHost(options.ToEngineOptions());
        var session = new GameSession(host.Runtime, options);
        try
        {
            session.Start();
            // Steps until the game stands in the hall, but at most 600 times, so a start that
            // hangs fails at the checks below instead of looping forever.
            for (var i = 0; i < 600 && GameMain.Ins is not { IsAlive: true, GameStatus: GameStatus.Hall }; i++)
            {
                host.Step();
            }

            var main = GameMain.Ins;
            int Robots() => SceneObject.FindObjectsOfType<RobotCtrl>().Length;
            Assert.Equal(2, Robots());

            var test = LevelPlaytest.Begin(AssetLoader.Instance, FirstLevel, OneRobotCopy(), out var error);
            Assert.NotNull(test);
            Assert.Null(error);
            // A level can have one playtest at a time: a second Begin returns null with an error
            // and leaves the first in force, as the single robot after the reload shows.
            Assert.Null(LevelPlaytest.Begin(AssetLoader.Instance, FirstLevel, OneRobotCopy(), out error));
            Assert.Contains("already played from memory", error);
            Assert.True(main.ReloadLevel());
            host.Step();
            Assert.Equal(1, Robots());

            // Disposing alone is not what the test counts on: the level is reloaded and stepped
            // once before the robots are counted again.
            test!.Dispose();
            Assert.True(main.ReloadLevel());
            host.Step();
            Assert.Equal(2, Robots());
        }
        finally
        {
            // The session is stopped before its preferences file is deleted, so the file is no
            // longer in use by a running game.
            session.Stop();
            File.Delete(options.PrefsPath);
        }
    }
}
