/*
 * Runs the start scene into a level and checks how the pause screen opens, what it holds still and
 * how it is left. Start, Play, Tap and Key from the base class bring the game to the wanted state.
 * Snapshot records the level as a list of values, so that equality before and after a wait proves
 * that nothing moved. Time.TimeScale is the shared state to watch: it is 0 under the pause and has
 * to be 1 again after every exit tested here.
 */
using System.Numerics;
using EventDispatchSync;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Input;
using Tavo.Engine.Timing;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.UI;

/// <summary>The pause screen over a level: three ways in, a frozen level under it, and three ways out.</summary>
public sealed class PauseScreenTests : ScreensTestBase
{
    // Where everything of the level and the camera is, and what the balloon and the gauge show.
    private static List<(string, Vector3, Quaternion)> Snapshot(GameMain main)
    {
        var all = new List<(string, Vector3, Quaternion)>();
        foreach (var t in main.GameLogic!.TaskMgr!.GetComponentsInChildren<Transform>())
        {
            all.Add((t.SceneObject.Name, t.Position, t.Rotation));
        }

        all.Add(("camera", Camera.Main!.Transform.Position, Camera.Main.Transform.Rotation));
        var player = main.GameLogic.TaskMgr.player!;
        // Balloon size and gauge percent are packed into a vector so they fit the same tuple and
        // are compared along with the positions.
        all.Add(("balloon", new Vector3(player.balloonSize, ((UIPlay)main.UIMgr.GetUIByPath(GameMain.UIPlayPath)!).Percent, 0f), Quaternion.Identity));
        return all;
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    [InlineData("focus")]
    public void The_pause_opens_from_its_button_Escape_or_a_lost_focus_and_nothing_moves_under_it_until_resume(string how)
    {
        var main = Start();
        var play = Play();
        // Every robot comes for the figure, which a finger on the stick keeps steering.
        GameplayContext.userCfg.Robot_Catch_Distance = 1000f;
        var from = new Vector2(270f, 300f);
        var f = Host.Frames;
        Host.Input.Down(f, 0, from);
        // Queues moves for frames f + 3 to f + 399, far more than the test runs, so the finger
        // keeps steering before, during and after the pause. The i % 2 term swings x between 60
        // and 61, so there is fresh input in each of those frames. Without it a still figure would
        // prove little.
        for (var i = 3; i < 400; i++)
        {
            Host.Input.Move(f + i, 0, from + new Vector2(60f + (i % 2), 10f));
        }

        Tick(30);
        switch (how)
        {
            case "button":
                // Finger 1 taps because finger 0 is still holding the stick.
                Tap(play.pauseButton, finger: 1);
                break;
            case "Escape":
                Key(KeyCode.Escape);
                break;
            default:
                Runtime.SetFocus(false);
                Tick(3);
                break;
        }

        var pause = Open<UIPause>(GameMain.UIPausePath);
        Assert.True(play.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        var frozen = Snapshot(main);
        Tick(90);
        // The comparison is exact and in order, so even a tiny drift of one transform during the
        // 90 frames fails the test.
        Assert.Equal(frozen, Snapshot(main));

        // A second press does not stack a second pause; Resume lets the level run again.
        play.Pause();
        Tick(1);
        Assert.Single(SceneObject.FindObjectsOfType<UIPause>());
        Tap(pause.resume, finger: 1);
        Assert.False(play.IsPaused);
        Assert.Null(main.UIMgr.GetUIByPath(GameMain.UIPausePath));
        Assert.Equal(1f, Time.TimeScale);
        Tick(20);
        // Guards the frozen check: the same snapshot must differ once time runs, or the level
        // might have been still all along.
        Assert.NotEqual(frozen, Snapshot(main));
        Assert.Equal(GameStatus.Play, main.GameStatus);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Escape_resumes_as_well_and_a_level_behind_the_hall_has_no_pause()
    {
        var main = Start();
        // In the hall Escape opens no pause. In play it works as a toggle, the first press pausing
        // and the second resuming.
        Key(KeyCode.Escape);
        Assert.Null(main.UIMgr.GetUIByPath(GameMain.UIPausePath));
        var play = Play();
        Key(KeyCode.Escape);
        Assert.True(play.IsPaused);
        Key(KeyCode.Escape);
        Assert.False(play.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_and_back_to_the_hall_leave_the_level_without_an_outcome(bool restart)
    {
        // The stored task index counts from zero, so index 2 is the level named Level_3 and shown
        // as LEVEL 3.
        var main = Start("""{ "Tavo_Gold_": 1500, "Tavo_CurrentTaskIndex_": 2 }""");
        var statuses = new List<GameStatus>();
        // Registered before play starts, so an OverLoading status sent at any point up to the exit
        // would be caught.
        EventDispatch.RegisterReceiver<GameStatus>(EventConst.UpGameStatus, statuses.Add);
        Play();
        // Keeps the old level so that its destruction can be checked after GameLogic.TaskMgr has
        // moved on to a new one.
        var level = main.GameLogic!.TaskMgr!;
        Key(KeyCode.Escape);
        var pause = Open<UIPause>(GameMain.UIPausePath);
        Tap(restart ? pause.restart : pause.hall);
        Tick(2);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(main.UIMgr.GetUIByPath(GameMain.UIPausePath));
        Assert.DoesNotContain(GameStatus.OverLoading, statuses);
        // Leaving early must neither pay gold nor advance the task.
        Assert.Equal((1500, 2), (main.userCfg!.Gold, main.taskCfg!.CurrentTaskIndex));
        Assert.False(level.IsAlive);
        Assert.Equal("Level_3", main.GameLogic!.TaskMgr!.SceneObject.Name);
        if (restart)
        {
            // The same level from its start: a fresh layout and the guide again.
            Assert.Equal(GameStatus.Play, main.GameStatus);
            // Only about five frames have passed since the tap, well short of the guide's length,
            // so it must still be showing.
            Assert.NotNull(Open<UIPlay>(GameMain.UIPlayPath).Guide);
        }
        else
        {
            Assert.Equal(GameStatus.Hall, main.GameStatus);
            Assert.Null(main.UIMgr.GetUIByPath(GameMain.UIPlayPath));
            Assert.Equal("LEVEL 3", Hall.level!.Content);
        }

        Assert.Empty(Errors);
    }
}
