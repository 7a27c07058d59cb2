/*
 * Presses F5 in a running game and checks whether the level is rebuilt from its file. The tests
 * start the game, then write a level with an extra Ramp child, so finding Ramp under the current
 * TaskMgr proves that the file was read again. The key works in the hall, is ignored during play,
 * and leaves the old level standing when the file is broken. The last test steers the search for
 * source content with static overrides, which it has to reset.
 */
using Tavo.Engine;
using Tavo.Engine.Input;

namespace Tavo.Game.Tests.Core;

public sealed class LevelReloadTests : CoreTestBase
{
    private const string Edited = """{ "name": "Level_1", "components": [ { "type": "TaskMgr" } ], "children": [ { "name": "Ground" }, { "name": "Ramp" } ] }""";

    /// <summary>
    /// The key events are queued by frame number: with Host.Frames at 10 the press is set for frame
    /// 11 and the release for 12, and three ticks carry the game through both.
    /// </summary>
    private void PressF5()
    {
        var frame = Host.Frames + 1;
        Host.Input.KeyDown(frame, KeyCode.F5);
        Host.Input.KeyUp(frame + 1, KeyCode.F5);
        Tick(3);
    }

    /// <summary>
    /// Looked up afresh on each use, so after a reload it gives the new level; a test that needs
    /// the old one must keep it in a variable.
    /// </summary>
    private static TaskMgr Current => GameMain.Ins.GameLogic!.TaskMgr!;

    [Fact]
    public void F5_in_the_hall_rebuilds_the_level_from_the_edited_file_and_stays_in_the_hall()
    {
        var main = StartGame();
        var before = Current;
        Assert.Null(before.Transform.Find("Ramp"));

        Put(Level(1), Edited);
        PressF5();

        Assert.Equal(SBGameStatus.GameStatus.Hall, main.GameStatus);
        Assert.NotSame(before, Current);
        Assert.False(before.IsAlive);
        Assert.NotNull(Current.Transform.Find("Ramp"));
        Assert.Single(SceneObject.FindObjectsOfType<TaskMgr>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void F5_during_play_is_ignored_and_the_run_keeps_its_level()
    {
        var main = StartGame();
        main.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, false);
        Tick(1);
        // Loading with false replaces the run, so the level to compare with is taken after the
        // switch, not before.
        var playing = Current;

        Put(Level(1), Edited);
        PressF5();

        Assert.Equal(SBGameStatus.GameStatus.Play, main.GameStatus);
        Assert.Same(playing, Current);
        Assert.Contains(Logs, l => l.Text.Contains("only in the hall", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_file_broken_on_disk_keeps_the_level_on_screen_and_names_the_file()
    {
        var main = StartGame();
        var before = Current;

        // The text stops inside the components array and cannot be parsed. The reload has to find
        // that out before it gives up the old level, or the hall would be left without one.
        Put(Level(1), """{ "name": "Level_1", "components": [ """);
        PressF5();

        Assert.Equal(SBGameStatus.GameStatus.Hall, main.GameStatus);
        Assert.Same(before, Current);
        Assert.True(before.IsAlive);
        Assert.Contains(Errors, e => e.Contains("F5", StringComparison.Ordinal) && e.Contains(Level(1), StringComparison.Ordinal));

        // Fixed on disk, the next F5 picks it up.
        Put(Level(1), Edited);
        PressF5();
        Assert.NotNull(Current.Transform.Find("Ramp"));
    }

    [Fact]
    public void F5_run_from_the_repository_rebuilds_from_its_source_content_not_the_builds_copy()
    {
        var main = StartGame();
        // The test's content plays the build's copy; a repository holds a source copy with the edit.
        var repository = Directory.CreateTempSubdirectory("tavo-repo-").FullName;
        var source = Path.Combine(repository, ContentLocation.SourceFolder);
        CopyTree(ContentRoot, source);
        File.WriteAllText(Path.Combine(repository, ContentLocation.SolutionFile), string.Empty);
        File.WriteAllText(Path.Combine(source, Level(1)), Edited);
        Directory.CreateDirectory(Path.Combine(repository, "bin"));
        // These two make ContentRoot count as the build's copy and start the search in the
        // repository's bin folder, from where walking up reaches the solution file.
        ContentLocation.BuildCopyOverride = ContentRoot;
        ContentLocation.StartsOverride = new[] { Path.Combine(repository, "bin") };
        try
        {
            PressF5();

            Assert.Equal(SBGameStatus.GameStatus.Hall, main.GameStatus);
            Assert.NotNull(Current.Transform.Find("Ramp"));
            Assert.Contains(Logs, l => l.Text.Contains("rebuilt from", StringComparison.Ordinal) && l.Text.Contains(source, StringComparison.Ordinal));
            // The copy the game started from still has no Ramp, so the one on screen came from the
            // source folder.
            Assert.DoesNotContain("Ramp", File.ReadAllText(Path.Combine(ContentRoot, Level(1))), StringComparison.Ordinal);
        }
        finally
        {
            // The overrides are static: left set, they would send later tests to a folder that is
            // deleted here.
            ContentLocation.BuildCopyOverride = null;
            ContentLocation.StartsOverride = null;
            Directory.Delete(repository, true);
        }
    }

    /// <summary>
    /// File.Copy is called without overwriting, so it throws if a target file already exists; the
    /// destination has to be new.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
