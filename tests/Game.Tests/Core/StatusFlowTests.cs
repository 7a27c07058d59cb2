/*
 * Follows GameMain's status through hall, loading, play, overloading and over, and checks which
 * screens are open, which level stands and what is stored on the way. Boot starts the game with
 * receivers that fill _announced and _starts; the tests then move the status with
 * SwitchToGameStatus or through the screens' own methods. The flag matters: Loading with true
 * keeps the current run and with false builds a new one, while OverLoading with true opens the
 * result screen at once and with false after two seconds. Ticks count 60 to a second.
 */
using EventDispatchSync;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.UI;
using static SBGameStatus;

namespace Tavo.Game.Tests.Core;

public sealed class StatusFlowTests : CoreTestBase
{
    private readonly List<GameStatus> _announced = new();
    private readonly List<int> _starts = new();

    /// <summary>
    /// The receivers are registered before StartGame, since the first Hall is announced while the
    /// scene starts and belongs in the list the tests compare.
    /// </summary>
    private GameMain Boot(string? prefs = null, int levels = 3)
    {
        EventDispatch.RegisterReceiver<GameStatus>(EventConst.UpGameStatus, _announced.Add);
        EventDispatch.RegisterReceiver<int>(EventConst.GameStart, _starts.Add);
        return StartGame(prefs, levels);
    }

    /// <summary>
    /// Gives null for a screen that is not open, so the same call serves to check both opening and
    /// closing.
    /// </summary>
    private SceneObject? Open(string path) => GameMain.Ins.UIMgr.GetUIByPath(path)?.SceneObject;

    private static string LevelName(GameMain main) => main.GameLogic!.TaskMgr!.SceneObject.Name;

    private static string TextOf(SceneObject screen, string path) => screen.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void A_whole_cycle_runs_hall_loading_play_overloading_over_hall_and_a_win_pays_and_advances()
    {
        var main = Boot();
        Assert.Equal(new[] { GameStatus.Hall }, _announced);
        Assert.NotNull(Open(GameMain.UIHallPath));
        Assert.Equal("0", TextOf(Open(GameMain.UIHallPath)!, "Gold"));
        Assert.Equal("Level_1", LevelName(main));
        Assert.Equal("GameScene", main.GameLogic!.Transform.Parent!.Name);
        // The level is a root object, not a child of GameLogic, so destroying GameLogic alone
        // would leave it in the scene; the end of this test checks that it goes too.
        Assert.Null(main.GameLogic.TaskMgr!.Transform.Parent);
        var level = main.GameLogic.TaskMgr;

        // Set so that the start has something to clear: a win left over from the last run would
        // otherwise pay for a loss.
        main.isWin = true;
        Open(GameMain.UIHallPath)!.GetComponent<UIHall>()!.GameStart();
        Tick(1);
        Assert.Equal(new[] { GameStatus.Hall, GameStatus.Loading, GameStatus.Play }, _announced);
        Assert.Same(level, main.GameLogic.TaskMgr);
        Assert.False(main.isWin);
        Assert.Null(Open(GameMain.UIHallPath));
        var play = Open(GameMain.UIPlayPath)!.GetComponent<UIPlay>()!;
        var guide = Open(GameMain.UIGuidPath)!;
        Assert.Same(guide, play.Guide);

        // The guide lives three seconds of game time, then play starts once.
        Tick(178);
        // One tick and then 178 make 179 since the start, one short of the guide's 180; three more
        // pass it.
        Assert.Empty(_starts);
        Assert.True(guide.IsAlive);
        Tick(3);
        Assert.Equal(new[] { 0 }, _starts);
        Assert.False(guide.IsAlive);

        main.isWin = true;
        // With false the result screen waits: 111 ticks are too early, and 12 more make 123, past
        // the 120 of two seconds.
        main.SwitchToGameStatus(GameStatus.OverLoading, false);
        Tick(1);
        Assert.Null(Open(GameMain.UIPlayPath));
        Tick(110);
        Assert.Null(Open(GameMain.UIOverPath));
        Tick(12);
        var over = Open(GameMain.UIOverPath)!;
        Assert.Equal("YOU WIN!", TextOf(over, "Mid/Title"));
        Assert.Equal("500", TextOf(over, "Mid/Coin"));
        Assert.Equal("LV 1", TextOf(over, "Mid/Lv"));
        // Pay and the next index are already in place while the result screen is open, before
        // Restart; the screen still shows LV 1, the level just played.
        Assert.Equal(500, main.userCfg!.Gold);
        Assert.Equal(1, main.taskCfg!.CurrentTaskIndex);

        // The pop-in settles at full size.
        Tick(60);
        Assert.Equal(1f, over.Transform.Find("Mid")!.LocalScale.X, 3);

        // Cleared so that the comparison below sees only what Restart announces.
        _announced.Clear();
        over.GetComponent<UIOver>()!.Restart();
        Tick(1);
        Assert.Equal(new[] { GameStatus.Over, GameStatus.Hall }, _announced);
        Assert.False(level.IsAlive);
        Assert.Equal("Level_2", LevelName(main));
        Assert.Null(Open(GameMain.UIOverPath));
        Assert.Equal("500", TextOf(Open(GameMain.UIHallPath)!, "Gold"));
        Assert.Single(SceneObject.FindObjectsOfType<GameLogic>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_fall_opens_the_over_screen_at_once_and_a_loss_repeats_the_level_without_pay()
    {
        // Index 2 is the third level. Starting with 120 gold shows that a loss leaves the amount
        // alone, where a start at 0 could not tell it from a reset.
        var main = Boot("""{ "Tavo_Gold_": 120, "Tavo_CurrentTaskIndex_": 2 }""");
        Assert.Equal("Level_3", LevelName(main));
        Open(GameMain.UIHallPath)!.GetComponent<UIHall>()!.GameStart();
        Tick(200);
        main.isWin = false;
        main.SwitchToGameStatus(GameStatus.OverLoading, true);
        // Read before any tick, because with true the screen opens within the call itself.
        var over = Open(GameMain.UIOverPath)!;
        Tick(1);
        Assert.Equal("YOU LOSE", TextOf(over, "Mid/Title"));
        Assert.Equal("0", TextOf(over, "Mid/Coin"));
        Assert.Equal("LV 3", TextOf(over, "Mid/Lv"));
        over.GetComponent<UIOver>()!.Restart();
        Tick(1);
        Assert.Equal(120, main.userCfg!.Gold);
        Assert.Equal(2, main.taskCfg!.CurrentTaskIndex);
        Assert.Equal("Level_3", LevelName(main));
    }

    [Fact]
    public void A_win_on_the_last_level_starts_the_list_again_and_gold_and_level_reach_the_file()
    {
        var main = Boot("""{ "Tavo_CurrentTaskIndex_": 2 }""");
        main.SwitchToGameStatus(GameStatus.Loading, true);
        // Set after the switch, because starting a run clears isWin.
        main.isWin = true;
        main.SwitchToGameStatus(GameStatus.OverLoading, true);
        Tick(1);
        // Read from the file, so this proves that the values were saved and not just changed in
        // memory. Index 2 plus 1 is 3, past the end of three levels, so it wraps to 0.
        var prefs = StoredPrefs();
        Assert.Equal(500, prefs.GetProperty("Tavo_Gold_").GetInt32());
        Assert.Equal(0, prefs.GetProperty("Tavo_CurrentTaskIndex_").GetInt32());
    }

    [Fact]
    public void A_stored_level_index_outside_a_shorter_list_builds_the_first_level()
    {
        var main = Boot("""{ "Tavo_CurrentTaskIndex_": 7 }""", levels: 2);
        Assert.Equal("Level_1", LevelName(main));
        // The index itself is put back to 0, so the result screen and the next advance count from
        // the level that was really built.
        Assert.Equal(0, main.taskCfg!.CurrentTaskIndex);
    }

    [Fact]
    public void Switching_to_the_current_status_does_nothing_and_Guid_or_None_only_announce()
    {
        var main = Boot();
        var run = main.GameLogic;
        main.SwitchToGameStatus(GameStatus.Hall, false);
        Assert.Equal(new[] { GameStatus.Hall }, _announced);
        Assert.Same(run, main.GameLogic);

        main.SwitchToGameStatus(GameStatus.Guid, false);
        main.SwitchToGameStatus(GameStatus.None, true);
        Tick(1);
        Assert.Equal(new[] { GameStatus.Hall, GameStatus.Guid, GameStatus.None }, _announced);
        Assert.Same(run, main.GameLogic);
        Assert.NotNull(Open(GameMain.UIHallPath));
        Assert.Null(Open(GameMain.UIPlayPath));
    }

    [Fact]
    public void Loading_without_its_flag_ends_the_old_run_before_building_a_new_one()
    {
        var main = Boot();
        // Both are kept before the switch, because main.GameLogic gives the new run afterwards.
        var oldLevel = main.GameLogic!.TaskMgr!;
        var oldRun = main.GameLogic;
        main.SwitchToGameStatus(GameStatus.Loading, false);
        Tick(1);
        Assert.False(oldLevel.IsAlive);
        Assert.False(oldRun.IsAlive);
        Assert.NotSame(oldRun, main.GameLogic);
        Assert.True(main.GameLogic!.TaskMgr!.IsAlive);
        Assert.Single(SceneObject.FindObjectsOfType<TaskMgr>());
    }

    [Fact]
    public void A_level_that_ends_during_the_guide_takes_the_guide_away_and_never_starts()
    {
        var main = Boot();
        main.SwitchToGameStatus(GameStatus.Loading, true);
        Tick(30);
        var guide = Open(GameMain.UIGuidPath)!;
        main.SwitchToGameStatus(GameStatus.OverLoading, true);
        // The run ends 30 ticks into the guide. 240 more go well past the 180 at which play would
        // have started, so an empty _starts means the start was dropped and not just late.
        Tick(240);
        Assert.False(guide.IsAlive);
        Assert.Empty(_starts);
        Assert.NotNull(Open(GameMain.UIOverPath));
    }

    [Fact]
    public void The_play_and_over_screens_close_with_their_own_hooks_and_never_call_OnCloseCall()
    {
        var main = Boot();
        var calls = new List<string>();
        main.SwitchToGameStatus(GameStatus.Loading, true);
        Tick(1);
        var play = Open(GameMain.UIPlayPath)!;
        play.GetComponent<UIPlay>()!.OnCloseCall = () => calls.Add("play");
        var stick = play.GetComponentInChildren<JoyStick>()!;
        Assert.NotNull(stick.onMove);
        main.SwitchToGameStatus(GameStatus.OverLoading, true);
        // Checked without a tick in between: the play screen lets go of the stick's callbacks
        // during the switch, so the stick cannot call into a screen that is closing.
        Assert.Null(stick.onMove);
        Assert.Null(stick.onEnter);
        Assert.Null(stick.onLeave);

        var over = Open(GameMain.UIOverPath)!.GetComponent<UIOver>()!;
        over.OnCloseCall = () => calls.Add("over");
        over.Restart();
        Tick(1);
        Assert.Null(Open(GameMain.UIOverPath));
        // Both callbacks were set and both screens have closed, so an empty list shows that
        // neither way of closing uses OnCloseCall.
        Assert.Empty(calls);
    }
}
