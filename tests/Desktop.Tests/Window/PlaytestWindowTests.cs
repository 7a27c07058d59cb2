/*
 * Plays a level from edited JSON in memory, then reloads it from disk, and tells the two apart by
 * the number of robots in the scene. LevelPlaytest.Begin has to come before the session starts, so
 * that the first load already takes the edited text. Disposing it and calling ReloadLevel brings
 * the saved level back.
 */
using System.Text.Json.Nodes;
using Tavo.Desktop.Tests.Support;
using Tavo.Editor.Levels;
using Tavo.Engine;
using Tavo.Engine.Assets;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Desktop.Tests.Window;

/// <summary>The game in a window built on a level held in memory, and on its file again once the play-test ends.</summary>
public sealed class PlaytestWindowTests : WindowTestBase
{
    private const string FirstLevel = "Assets/DodovAred/Resources/Game/Level/Level_1.prefab";

    [DisplayFact]
    public void The_window_shows_the_level_as_edited_and_then_as_saved()
    {
        var file = Path.Combine(ContentRoot, FirstLevel);
        var before = File.ReadAllBytes(file);
        var level = JsonNode.Parse(before)!;
        var children = level["children"]!.AsArray();
        // Every robot but the first goes: the edited level has one.
        foreach (var extra in children.Where(c => (string?)c!["name"] == "Robot").Skip(1).ToList())
        {
            // ToList has already copied the matches; removing from the array while enumerating it
            // would throw.
            children.Remove(extra);
        }

        var host = Open();
        var test = LevelPlaytest.Begin(AssetLoader.Instance, FirstLevel, level.ToJsonString(), out var error);
        Assert.True(test is not null, error);
        var session = new GameSession(host.Runtime, new TavoOptions { PrefsPath = PrefsPath });
        try
        {
            session.Start();
            // Loading takes several frames, so the loop steps until the game is alive in its hall,
            // for 2000 frames at most. It asserts nothing itself.
            for (var i = 0; i < 2000 && GameMain.Ins is not { IsAlive: true, GameStatus: GameStatus.Hall }; i++)
            {
                host.Step();
            }

            host.Step();
            Assert.Single(SceneObject.FindObjectsOfType<RobotCtrl>());

            // The play-test ends before the reload, which would otherwise build the edited level
            // again.
            test!.Dispose();
            Assert.True(GameMain.Ins.ReloadLevel());
            host.Step();
            Assert.Equal(2, SceneObject.FindObjectsOfType<RobotCtrl>().Length);
            // A byte comparison shows that the edited text did not reach the file.
            Assert.Equal(before, File.ReadAllBytes(file));
        }
        finally
        {
            session.Stop();
        }
    }
}
