using System.Numerics;
using EventDispatchSync;
using Tavo.Autoplay;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.UI;

/// <summary>The hall playing its level by itself after ten idle seconds, and giving it back at a touch.</summary>
public sealed class AttractModeTests : ScreensTestBase
{
    private const int IdleFrames = (int)(UIHall.AttractSeconds * 60f);

    [Fact]
    public void After_ten_idle_seconds_the_expert_plays_behind_the_title_until_a_touch_and_nothing_is_stored()
    {
        var main = Start("""{ "Tavo_Gold_": 1000, "Tavo_CurrentTaskIndex_": 1, "Tavo_Voice_back": 0.5 }""");
        main.AttractPilot = () => new AttractPilot();
        var analytics = Path.Combine(Path.GetDirectoryName(PrefsPath)!, "analytics.jsonl");
        Tick(5);
        var prefsBefore = StoredBytes();
        var analyticsBefore = File.Exists(analytics) ? File.ReadAllBytes(analytics) : Array.Empty<byte>();
        var statuses = new List<GameStatus>();
        EventDispatch.RegisterReceiver<GameStatus>(EventConst.UpGameStatus, statuses.Add);

        // A tap (on nothing) just before the ten seconds starts the wait again.
        Tick(IdleFrames - 60);
        Host.Input.Tap(Host.Frames, new Vector2(270f, 520f));
        Tick(IdleFrames - 10);
        Assert.False(main.IsAttract);
        Tick(20);
        Assert.True(main.IsAttract);
        Assert.Equal(GameStatus.Play, main.GameStatus);
        var hall = Hall;
        Assert.False(hall.controls!.ActiveSelf);
        Assert.True(hall.attractHint!.ActiveSelf);
        var play = Open<UIPlay>(GameMain.UIPlayPath);
        Assert.Null(play.Guide);
        Assert.False(play.pauseButton!.SceneObject.ActiveSelf);
        // The title stays in front of the play screen.
        Assert.True(hall.Transform.GetSiblingIndex() > play.Transform.GetSiblingIndex());

        // The pilot plays: the figure pumps and runs, and a finished level is played again, with no result screen.
        var first = main.GameLogic!.TaskMgr!;
        var grew = false;
        for (var i = 0; i < 60 * 120 && ReferenceEquals(main.GameLogic!.TaskMgr, first); i++)
        {
            Tick(1);
            grew |= first.IsAlive && first.player!.balloonSize > 2f;
            Assert.Null(main.UIMgr.GetUIByPath(GameMain.UIOverPath));
        }

        Assert.True(grew);
        Assert.False(first.IsAlive);
        Assert.True(main.IsAttract);
        Tick(240);

        // A touch gives the hall back at once.
        Host.Input.Tap(Host.Frames, new Vector2(270f, 520f));
        Tick(1);
        Assert.False(main.IsAttract);
        Assert.Equal(GameStatus.Hall, main.GameStatus);
        Assert.Null(main.UIMgr.GetUIByPath(GameMain.UIPlayPath));
        Tick(3);
        Assert.True(Hall.controls!.ActiveSelf);
        Assert.False(Hall.attractHint!.ActiveSelf);
        Assert.Equal("LEVEL 2", Hall.level!.Content);

        Assert.DoesNotContain(GameStatus.OverLoading, statuses);
        Assert.Equal((1000, 1), (main.userCfg!.Gold, main.taskCfg!.CurrentTaskIndex));
        Assert.Equal(prefsBefore, StoredBytes());
        Assert.Equal(analyticsBefore, File.Exists(analytics) ? File.ReadAllBytes(analytics) : Array.Empty<byte>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_a_pilot_or_with_the_settings_open_the_hall_stays_still()
    {
        var main = Start();
        Tick(IdleFrames + 30);
        Assert.False(main.IsAttract);

        main.AttractPilot = () => new AttractPilot();
        Tap(Hall.settings);
        Tick(IdleFrames + 30);
        Assert.False(main.IsAttract);
        Assert.Equal(GameStatus.Hall, main.GameStatus);
    }
}
