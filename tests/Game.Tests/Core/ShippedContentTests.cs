/*
 * Runs the real content, so a broken level, screen or tuning value shows up here even when the
 * small made-up content works. A level is picked by writing its index into the preferences before
 * the Start scene loads; the game then advances by ticks, 60 to a second, fed with touches or
 * direct joystick calls. Tests about play skip the hall by switching to Loading and wait out the
 * three-second guide. Tuning fields in userCfg are changed after the load to isolate one
 * behaviour.
 */
using System.Numerics;
using EventDispatchSync;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.Serialization;
using Tavo.Engine.UI;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Core;

/// <summary>The game as shipped: the real start scene, screens, levels and tuning, played through touches.</summary>
public sealed class ShippedContentTests : GameTestBase
{
    /// <summary>
    /// Only the folder is created here; without a file in it the game starts at the first level.
    /// </summary>
    private readonly string _prefs = Path.Combine(Directory.CreateTempSubdirectory("tavo-ship-").FullName, "prefs.json");

    protected override EngineOptions CreateOptions() => new() { Seed = 7, PreferencesPath = _prefs };

    /// <summary>
    /// The rect's centre is local to the element, so it goes through the transform first; X and Y
    /// of the result serve directly as the touch position.
    /// </summary>
    private static Vector2 ScreenPointOf(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>()!;
        var c = rt.Transform.TransformPoint(new Vector3(rt.Rect.Center, 0f));
        return new Vector2(c.X, c.Y);
    }

    [Fact]
    public void Start_up_shows_the_hall_over_level_1_and_the_start_button_takes_a_tap()
    {
        var statuses = new List<SBGameStatus.GameStatus>();
        // Registered before the load, because the Hall status is announced during start-up and
        // would be missed afterwards.
        EventDispatch.RegisterReceiver<SBGameStatus.GameStatus>(EventConst.UpGameStatus, statuses.Add);
        Assert.True(SceneLoader.Load("Start"));
        Tick(2);
        var main = GameMain.Ins;
        Assert.Equal(new[] { SBGameStatus.GameStatus.Hall }, statuses);
        Assert.Equal("Level_1", main.GameLogic!.TaskMgr!.SceneObject.Name);
        Assert.NotNull(main.GameLogic.TaskMgr.player);
        Assert.Equal(2, SceneObject.FindObjectsOfType<RobotCtrl>().Length);
        Assert.NotNull(main.SceneReflection!.Get<RectTransform>("Canvas"));

        var start = ((UIHall)main.UIMgr.GetUIByPath(GameMain.UIHallPath)!).start!.SceneObject;
        Host.Input.Tap(Host.Frames, ScreenPointOf(start));
        Tick(4);
        Assert.Equal(SBGameStatus.GameStatus.Play, main.GameStatus);
        Assert.NotNull(main.UIMgr.GetUIByPath(GameMain.UIPlayPath));
        Assert.NotNull(main.UIMgr.GetUIByPath(GameMain.UIGuidPath));
        // 200 ticks outlast the guide's 180, after which the guide is gone and the player has
        // started.
        Tick(200);
        Assert.Null(main.UIMgr.GetUIByPath(GameMain.UIGuidPath));
        var player = main.GameLogic.TaskMgr.player!;
        Assert.True(player.isStart);

        // A drag to the right steers the figure along +x and grows the balloon; the gauge follows.
        var play = (UIPlay)main.UIMgr.GetUIByPath(GameMain.UIPlayPath)!;
        var from = new Vector2(270f, 300f);
        var x0 = player.Transform.Position.X;
        var f = Host.Frames;
        // The touch is queued ahead by frame number: down at f, moves from f + 3 to f + 39, up at
        // f + 40, and 45 ticks play it all. The offset alternates between 80 and 81 pixels, so
        // each move brings a new position.
        Host.Input.Down(f, 0, from);
        for (var i = 3; i < 40; i++)
        {
            Host.Input.Move(f + i, 0, from + new Vector2(80f + (i % 2), 0f));
        }

        Host.Input.Up(f + 40, 0, from + new Vector2(80f, 0f));
        Tick(45);
        Assert.True(player.Transform.Position.X > x0 + 1f, $"moved from {x0} to {player.Transform.Position.X}");
        Assert.True(player.balloonSize > 1f);
        // The gauge trails the balloon's size, so it gets ten more ticks before it is read.
        Tick(10);
        Assert.True(play.Percent > 0f);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 5)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(9, 3)]
    public void Every_level_builds_with_its_player_robots_and_fall_zone(int index, int robots)
    {
        // The stored index starts at 0 and the level names at 1: index 6 must build Level_7, the
        // one with five robots.
        File.WriteAllText(_prefs, $$"""{ "Tavo_CurrentTaskIndex_": {{index}} }""");
        Assert.True(SceneLoader.Load("Start"));
        Tick(2);
        var level = GameMain.Ins.GameLogic!.TaskMgr!;
        Assert.Equal($"Level_{index + 1}", level.SceneObject.Name);
        Assert.NotNull(level.player);
        Assert.Equal(robots, level.GetComponentsInChildren<RobotCtrl>().Length);
        Assert.NotNull(level.GetComponentInChildren<PlayerFall>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_steady_frame_of_the_boss_level_with_every_robot_chasing_allocates_nothing()
    {
        File.WriteAllText(_prefs, """{ "Tavo_CurrentTaskIndex_": 7 }""");
        Assert.True(SceneLoader.Load("Start"));
        Tick(2);
        var main = GameMain.Ins;
        main.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, true);
        // A distance of 1000 lets each robot notice the player, while a catch speed of 0 keeps
        // them from reaching it, so the run stays in Play through the whole measurement. Moving
        // does not grow the balloon either.
        GameplayContext.userCfg.Robot_Catch_Distance = 1000f;
        GameplayContext.userCfg.Robot_Catch_Speed = 0f;
        GameplayContext.userCfg.BSUp_Speed_Move = 0f;
        Tick(200);
        var player = main.GameLogic!.TaskMgr!.player!;
        player.SwitchPlayerState(PlayerState.Move, 0);
        var play = (UIPlay)main.UIMgr.GetUIByPath(GameMain.UIPlayPath)!;
        // Stick and gauge get a new value each frame, so the count covers the work done on a
        // change and not just an idle frame.
        void Frame(int i)
        {
            var v = new Vector2(MathF.Cos(i * 0.05f), MathF.Sin(i * 0.05f));
            play.OnJoyStickMove(v);
            play.OnUpdatePercent(0.4f + (0.1f * MathF.Sin(i * 0.1f)), 0.1f);
            Tick(1);
        }

        // 240 frames of warm-up let one-time allocations, such as those for first calls and
        // growing buffers, happen before the count.
        for (var i = 0; i < 240; i++)
        {
            Frame(i);
        }

        // Checked before the counter is read, because the search and the assertion allocate memory
        // themselves. The counter covers this thread only.
        Assert.All(SceneObject.FindObjectsOfType<RobotCtrl>(), r => Assert.Equal(RobotState.Catch, r.r_State));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 240; i < 360; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(SBGameStatus.GameStatus.Play, main.GameStatus);
    }

    /// <summary>
    /// Starts the level at an index counted from 0 and returns once the player can move. Loading
    /// with true keeps the run built for the hall, and 185 ticks pass the guide's 180.
    /// </summary>
    private GameMain PlayLevel(int index)
    {
        File.WriteAllText(_prefs, $$"""{ "Tavo_CurrentTaskIndex_": {{index}} }""");
        Assert.True(SceneLoader.Load("Start"));
        Tick(2);
        var main = GameMain.Ins;
        main.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, true);
        Tick(185);
        Assert.True(main.GameLogic!.TaskMgr!.player!.isStart);
        return main;
    }

    /// <summary>
    /// In the shipped screen the title lies under TitleImg, unlike the plain template of the other
    /// tests, where it is Mid/Title.
    /// </summary>
    private static string Title(GameMain main) =>
        main.UIMgr.GetUIByPath(GameMain.UIOverPath)!.Transform.Find("Mid/TitleImg/Title")!.SceneObject.GetComponent<Text>()!.Content;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_off_the_edge_or_into_the_hole_loses_at_once_and_the_retry_builds_the_same_level(bool hole)
    {
        var main = PlayLevel(1);
        var losses = new List<int>();
        EventDispatch.RegisterReceiver<int>(EventConst.GameOver_Lose, losses.Add);
        var player = main.GameLogic!.TaskMgr!.player!;

        // Only the hole is in play: the robots never notice and the sliding block is parked.
        GameplayContext.userCfg.Robot_Catch_Distance = 0f;
        SceneObject.FindObjectOfType<MovingBlockBehaviour>()!.SceneObject.SetActive(false);
        var play = (UIPlay)main.UIMgr.GetUIByPath(GameMain.UIPlayPath)!;
        play.OnJoyStickDown();
        var frames = 0;
        // The limit of 600 frames, ten seconds, makes a player who never falls fail the status
        // check below instead of looping for ever.
        while (main.GameStatus == SBGameStatus.GameStatus.Play && frames++ < 600)
        {
            // Straight back off the near edge, or for the hole at the right of the middle row (its far rim too).
            var to = new Vector3(3.75f, 0f, 1.25f) - player.Transform.Position;
            // The direction is worked out anew each frame, with world Z as the stick's Y: from the
            // origin, (3.75, 1.25) normalises to about (0.95, 0.32).
            play.OnJoyStickMove(hole ? Vector2.Normalize(new Vector2(to.X, to.Z)) : new Vector2(0f, -1f));
            Tick(1);
        }

        Assert.Equal(SBGameStatus.GameStatus.OverLoading, main.GameStatus);
        // The list must hold a single 1, so a fall that was announced twice would fail here.
        Assert.True(losses.SequenceEqual(new[] { 1 }), $"losses {string.Join(",", losses)} at {player.Transform.Position} after {frames} frames");
        Tick(1);
        Assert.Equal("YOU LOSE", Title(main));
        var over = main.UIMgr.GetUIByPath(GameMain.UIOverPath)!.GetComponent<UIOver>()!;
        over.Restart();
        Tick(1);
        // Index 1 still gives Level_2 and the gold stays at 0: a loss neither advances nor pays.
        Assert.Equal("Level_2", main.GameLogic!.TaskMgr!.SceneObject.Name);
        Assert.Equal(0, main.userCfg!.Gold);
    }

    [Fact]
    public void A_robot_catch_loses_and_the_result_screen_follows_two_seconds_later()
    {
        var main = PlayLevel(0);
        var player = main.GameLogic!.TaskMgr!.player!;
        var frames = 0;
        // Nobody steers here; the robots have to come to the player by themselves within 1200
        // frames, or 20 seconds.
        while (main.GameStatus == SBGameStatus.GameStatus.Play && frames++ < 1200)
        {
            Tick(1);
        }

        Assert.Equal(SBGameStatus.GameStatus.OverLoading, main.GameStatus);
        Assert.False(main.isWin);
        Assert.Equal(PlayerState.Dead, player.m_State);
        // The screen is due 120 ticks after the catch: at 110 it must still be missing, at 122 it
        // must be there.
        Tick(110);
        Assert.Null(main.UIMgr.GetUIByPath(GameMain.UIOverPath));
        Tick(12);
        Assert.Equal("YOU LOSE", Title(main));
    }
}
