/*
 * Builds a small level, changes a setting on its robot and runs counted steps until the setting
 * must show in the robot's state, speed or position. Level lays the floor, places player and
 * robot, applies the setting and lets five ticks pass; the test then calls StartLevel and counts
 * from there. Fifty steps make a second, so a delay of one second is checked just before it ends
 * and again just after. The gap and wall tests build their own scene, in the same order.
 */
using System.Numerics;
using EventDispatchSync;
using Tavo.Engine.Physics;

namespace Tavo.Game.Tests.Gameplay;

/// <summary>
/// What a level may set on its robots beyond the plain rules: a sleep after the start, a warm-up from half
/// speed, a chase given up at a distance, a hunt for a player who waits, sure footing and a way back after a fall.
/// </summary>
public sealed class RobotTemperTests : GameplayTestBase
{
    /// <summary>
    /// About 42 units from a robot at the origin, so a plain robot does not meet the player in the
    /// tests about falls and losses.
    /// </summary>
    private static readonly Vector3 FarAway = new(30f, 0f, 30f);

    /// <summary>
    /// The setting goes in before the first tick and before StartLevel, so no frame runs with the
    /// plain rules.
    /// </summary>
    private RobotCtrl Level(Vector3 playerAt, bool boss = false, Action<RobotCtrl>? temper = null)
    {
        Floor();
        Player(playerAt);
        var robot = Robot(Vector3.Zero, boss);
        temper?.Invoke(robot);
        Tick(5);
        return robot;
    }

    private static float Speed(RobotCtrl r) => Flat(r.rig!.Velocity).Length();

    [Fact]
    public void A_sleeping_robot_stands_and_ignores_its_leap_volume_until_it_wakes()
    {
        // The player stands 1.2 units away, inside the leap volume, so a robot that is awake jumps
        // at once.
        var robot = Level(new Vector3(1.2f, 0f, 0f), temper: r => r.wakeDelay = 1f);
        StartLevel();

        // 45 steps are 0.9 s, just short of the one-second sleep; the ten below make it 1.1 s,
        // just past it.
        Steps(45);
        Assert.True(robot.Asleep);
        Assert.Equal(RobotState.Idle, robot.r_State);
        Assert.True(Flat(robot.Transform.Position).Length() < 0.05f, $"moved to {robot.Transform.Position}");

        Steps(10);
        Assert.False(robot.Asleep);
        Assert.Equal(RobotState.Jump, robot.r_State);
    }

    [Fact]
    public void A_touch_loses_the_level_while_the_robot_sleeps()
    {
        var robot = Level(new Vector3(3f, 0f, 0f), temper: r => r.wakeDelay = 5f);
        StartLevel();
        var player = LevelRoot.GetComponentInChildren<PlayerCtrl>()!;
        // At 3 units a second a step covers 0.06, so 40 steps bring the player up to 2.4 of the 3
        // units nearer and last 0.8 s, well inside the five-second sleep.
        for (var i = 0; i < 40 && Losses.Count == 0; i++)
        {
            // The player walks into the sleeping robot.
            player.rig!.Velocity = new Vector3(-3f, 0f, 0f);
            Steps(1);
        }

        Assert.True(robot.Asleep);

        // The loss may be reported more than once, but only with the value 0.
        Assert.Equal(0, Assert.Single(Losses.Distinct()));
    }

    [Fact]
    public void A_warming_robot_chases_at_half_speed_and_at_full_speed_once_warm()
    {
        var robot = Level(new Vector3(0f, 0f, 20f), boss: true, temper: r => r.warmUp = 2f);
        StartLevel();

        // Speed grows evenly from half to full over two seconds, so after 0.06 s it is 0.5 + 0.5 *
        // 0.06 / 2 = 0.515 of the chase speed.
        Steps(3);
        Assert.InRange(Speed(robot), 0.5f * Cfg.Robot_Catch_Speed, 0.55f * Cfg.Robot_Catch_Speed);
        Steps(47);   // one second in: halfway warm
        Assert.InRange(Speed(robot), 0.73f * Cfg.Robot_Catch_Speed, 0.77f * Cfg.Robot_Catch_Speed);
        // 110 steps are 2.2 s, past the warm-up, so the speed must have levelled off at the full
        // value.
        Steps(60);
        Assert.InRange(Speed(robot), 0.97f * Cfg.Robot_Catch_Speed, 1.01f * Cfg.Robot_Catch_Speed);
    }

    [Theory]
    [InlineData(false, RobotState.Idle)]
    [InlineData(true, RobotState.Catch)]
    public void A_chase_ends_once_the_player_is_beyond_the_give_up_distance_but_the_boss_never_gives_up(bool boss, RobotState after)
    {
        var robot = Level(new Vector3(0f, 0f, 4f), boss, r => r.giveUpDistance = 7f);
        StartLevel();
        Steps(2);
        Assert.Equal(RobotState.Catch, robot.r_State);

        // The player is placed relative to the robot, which has moved during the chase: 6.5 is
        // inside the limit of 7, and 8 below is beyond it.
        LevelRoot.GetComponentInChildren<PlayerCtrl>()!.Transform.Position = robot.Transform.Position + new Vector3(0f, 0f, 6.5f);
        Steps(2);
        Assert.Equal(RobotState.Catch, robot.r_State);
        LevelRoot.GetComponentInChildren<PlayerCtrl>()!.Transform.Position = robot.Transform.Position + new Vector3(0f, 0f, 8f);
        Steps(2);
        Assert.Equal(after, robot.r_State);
    }

    [Fact]
    public void After_the_hunt_time_each_wander_heads_for_the_player()
    {
        // 15 units from the robot, so it begins with a wander and not a chase.
        var player = new Vector3(12f, 0f, -9f);
        var robot = Level(player, temper: r => r.huntAfter = 1f);
        StartLevel();
        Steps(1);
        Assert.Equal(RobotState.Move, robot.r_State);
        Assert.NotEqual(player.X, robot.moveTarget.X);

        // The first wander is long over by eleven seconds; every one after the hunt time aims at the player.
        Seconds(11f);
        var targets = new HashSet<Vector2>();
        // The player stays put, so repeated hunts add the same point and the loop may run all 600
        // steps. The match is exact: a hunt must take over the player's own x and z.
        for (var i = 0; i < 600 && targets.Count < 2; i++)
        {
            Steps(1);
            if (robot.r_State == RobotState.Move)
            {
                targets.Add(new Vector2(robot.moveTarget.X, robot.moveTarget.Z));
            }
        }

        Assert.Contains(new Vector2(player.X, player.Z), targets);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sure_footed_robot_turns_aside_at_a_gap_that_a_plain_one_walks_out_over(bool sureFooted)
    {
        // Ground west of x = 0 and east of x = 4, a fall zone between; the boss chases the player across it.
        GameplayRigs.Ground(new Vector3(-10f, 0f, 0f), new Vector2(20f, 30f), 0f, LevelRoot.Transform);
        // This ground starts at 14 - 20 / 2 = 4. Level is not used here, as its floor would close
        // the gap.
        GameplayRigs.Ground(new Vector3(14f, 0f, 0f), new Vector2(20f, 30f), 0f, LevelRoot.Transform);
        GameplayRigs.FallZone(new Vector3(2f, -1.5f, 0f), new Vector3(4f, 2f, 30f), LevelRoot.Transform);
        Player(new Vector3(12f, 0f, 0f));
        var robot = Robot(new Vector3(-3f, 0f, 0f), boss: true);
        robot.sureFooted = sureFooted;
        Tick(5);
        StartLevel();

        var furthest = float.NegativeInfinity;
        for (var i = 0; i < 150; i++)
        {
            Steps(1);
            furthest = MathF.Max(furthest, robot.Transform.Position.X);
        }

        Assert.Equal(RobotState.Catch, robot.r_State);
        if (sureFooted)
        {
            // The robot started at -3; the 0.2 lets its centre pass the edge slightly without
            // counting as a walk out.
            Assert.InRange(furthest, -3f, 0.2f);
        }
        else
        {
            Assert.True(furthest > 1f, $"the plain robot stopped at x = {furthest}");
        }
    }

    [Fact]
    public void A_sure_footed_robot_held_up_by_a_block_goes_round_it()
    {
        Floor();
        Player(new Vector3(0f, 0f, 12f));
        var wall = new Tavo.Engine.SceneObject("Wall");
        wall.Transform.SetParent(LevelRoot.Transform, false);
        wall.Transform.Position = new Vector3(0f, 0.75f, 3f);
        // The wall covers x from -1.5 to 1.5 and z from 2.75 to 3.25, right across the straight
        // line to the player, so z above 4 is clearly behind it.
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.5f, 0.5f);
        var robot = Robot(Vector3.Zero, boss: true);
        robot.sureFooted = true;
        Tick(5);
        StartLevel();

        Steps(200);

        Assert.True(robot.Transform.Position.Z > 4f, $"still behind the wall at {robot.Transform.Position}");
    }

    [Theory]
    [InlineData(false, RobotState.Idle)]
    [InlineData(true, RobotState.Catch)]
    public void A_robot_that_fell_during_play_is_back_at_its_start_after_the_delay(bool boss, RobotState back)
    {
        var robot = Level(FarAway, boss, r => r.returnAfterFall = 1f);
        StartLevel();
        Steps(1);
        var home = robot.Transform.Position;
        GameplayRigs.FallZone(home + new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), LevelRoot.Transform);
        Steps(2);
        Assert.Equal(RobotState.PlayerLose, robot.r_State);
        // The zones must go before the return, or the robot would fall again at home. Putting it
        // at -30 then makes the return visible as a change of position.
        EngineObjectDestroyFallZones();
        robot.Transform.Position = new Vector3(0f, -30f, 0f);

        Steps(45);
        Assert.Equal(RobotState.PlayerLose, robot.r_State);
        Steps(10);
        Assert.Equal(back, robot.r_State);
        // The 0.3 leaves room for the boss, which chases again as soon as it is back.
        Assert.True(Flat(robot.Transform.Position - home).Length() < 0.3f, $"came back to {robot.Transform.Position}, not {home}");
        Assert.Empty(Losses);
    }

    [Fact]
    public void After_a_loss_no_robot_comes_back()
    {
        var robot = Level(FarAway, temper: r => r.returnAfterFall = 0.5f);
        StartLevel();
        Steps(1);

        EventDispatch.Dispatch(EventConst.GameOver_Lose, 0);
        // Two seconds are four times the return delay. A loss leaves the robot in the same state
        // as a fall, but here no return may follow.
        Steps(100);

        Assert.Equal(RobotState.PlayerLose, robot.r_State);
    }

    private void EngineObjectDestroyFallZones()
    {
        foreach (var zone in LevelRoot.GetComponentsInChildren<PlayerFall>())
        {
            Tavo.Engine.EngineObject.DestroyImmediate(zone.SceneObject);
        }
    }
}
