/*
 * Runs a real game root together with a player to check that GameplayContext links them. The
 * player reads its tuning and game status through the context, and UseGameMain points the hooks at
 * the root. Events and status changes then travel both ways, from a growing balloon to the play
 * screen and from a lost game to both player and root.
 */
using System.Numerics;
using EventDispatchSync;
using Tavo.Game.Tests.Core;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.Gameplay;

public sealed class GameMainHookTests : CoreTestBase
{
    /// <summary>
    /// The hooks are static and outlive a test, so they are reset before it and again in Dispose.
    /// </summary>
    public GameMainHookTests() => GameplayContext.Reset();

    public override void Dispose()
    {
        GameplayContext.Reset();
        base.Dispose();
    }

    [Fact]
    public void The_player_reads_the_game_roots_tuning_as_it_is_at_each_use()
    {
        var main = StartGame();
        var player = GameplayRigs.Player(Vector3.Zero, main.GameLogic!.TaskMgr!.Transform);
        main.SwitchToGameStatus(GameStatus.Loading, true);
        Tick(200);
        var body = player.GetComponent<Tavo.Engine.Physics.Rigidbody>()!;
        // Issues a fresh Move on each call, so the tuning is read anew. The direction has length
        // one, which makes the x velocity equal to the configured speed.
        float Speed()
        {
            player.Move(Vector3.UnitX);
            return body.Velocity.X;
        }

        Assert.Equal(main.userCfg!.Player_Move_Speed, Speed(), 3);
        // Changes the record in place, which shows that the player keeps no copy of the speed.
        main.userCfg.Player_Move_Speed = 2.5f;
        Assert.Equal(2.5f, Speed(), 3);
        // A new record in the root's slot is read from then on.
        main.userCfg = new GameplayTuning { Player_Move_Speed = 7f };
        Assert.Equal(7f, Speed(), 3);
    }

    [Fact]
    public void The_game_root_drives_the_player_through_the_hooks()
    {
        var main = StartGame();
        // Must follow the reset in the constructor, which would otherwise clear the hooks set
        // here.
        GameplayContext.UseGameMain(main);
        var level = main.GameLogic!.TaskMgr!;
        var player = GameplayRigs.Player(Vector3.Zero, level.Transform);
        Tick(2);

        Assert.Equal(GameStatus.Hall, GameplayContext.GameStatus);
        Assert.Same(level.Transform, GameplayContext.GetLevelRoot());
        Assert.Same(player, GameplayContext.GetPlayer());
        Assert.Equal(main.userCfg!.Robot_Catch_Distance, GameplayContext.userCfg.Robot_Catch_Distance);
        Assert.NotNull(GameplayContext.GetUIByPath(GameMain.UIHallPath));

        main.SwitchToGameStatus(GameStatus.Loading, true);
        Tick(2);
        // The open play screen's gauge follows the balloon.
        player.BalloonSizeChange(0.01f);
        Assert.IsType<UIPlay>(player.uIPlay);
        // A size change of 0.01 appears on the gauge as 0.01 / 9, about 0.0011, which four
        // decimals still tell apart from zero.
        Assert.Equal(0.01f / 9f, ((UIPlay)player.uIPlay!).Percent, 4);

        // A single event has to reach two receivers: the player dies, and the root records the
        // loss and moves on to OverLoading.
        EventDispatch.Dispatch(EventConst.GameOver_Lose, 1);

        Assert.Equal(PlayerState.Dead, player.m_State);
        Assert.False(main.isWin);
        Assert.Equal(GameStatus.OverLoading, main.GameStatus);
    }
}
