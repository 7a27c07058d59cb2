/*
 * Runs robots through their states: Idle, Move, Catch, Jump, FallDown and PlayerLose. Level sets
 * up floor, player and robot, StartLevel lets the robots act, and Steps advances physics steps,
 * fifty to a second, which the time limits are counted in. The player is mostly a target that
 * Teleport puts where the test needs it. Losses and Switches record what reaches the rest of the
 * game, so a test can tell a robot that stopped from a level that was lost.
 */
using System.Numerics;
using EventDispatchSync;
using Tavo.Engine;
using Tavo.Engine.Animation;
using Tavo.Engine.Physics;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.Gameplay;

public sealed class RobotCtrlTests : GameplayTestBase
{
    /// <summary>
    /// About 42 units from the robot's place at the origin, so a wandering robot is not drawn into
    /// a chase.
    /// </summary>
    private static readonly Vector3 FarAway = new(30f, 0f, 30f);

    /// <summary>
    /// Makes the player before the robot and runs five frames so both have settled; the reverse
    /// order has its own test.
    /// </summary>
    private (RobotCtrl Robot, PlayerCtrl Player) Level(Vector3 playerAt, bool boss = false)
    {
        Floor();
        var player = Player(playerAt);
        var robot = Robot(Vector3.Zero, boss);
        Tick(5);
        return (robot, player);
    }

    private static Animator Anim(RobotCtrl r) => r.Transform.GetChild(0).GetComponent<Animator>()!;

    /// <summary>
    /// Writes the position directly, so nothing in between is touched and the velocity is left
    /// alone.
    /// </summary>
    private static void Teleport(PlayerCtrl p, Vector3 to) => p.Transform.Position = to;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_the_start_a_robot_stands_and_after_it_wanders_or_a_boss_chases_at_once(bool boss)
    {
        var (robot, _) = Level(FarAway, boss);
        // Forces a state from outside: a robot that has not started must fall back to Idle by
        // itself.
        robot.r_State = RobotState.Move;
        Seconds(3f);

        Assert.Equal(RobotState.Idle, robot.r_State);
        Assert.True(Flat(robot.Transform.Position).Length() < 0.05f, "stood still");

        StartLevel();
        if (boss)
        {
            // The boss is already chasing when StartLevel returns, with no step run, while a plain
            // robot leaves Idle on the next step.
            Assert.Equal(RobotState.Catch, robot.r_State);
            Assert.True(Anim(robot).GetBool("isRuning"));
            return;
        }

        Assert.Equal(RobotState.Idle, robot.r_State);
        Steps(1);
        Assert.Equal(RobotState.Move, robot.r_State);
        Assert.True(Anim(robot).GetBool("isWalking"));
        var offset = robot.moveTarget - robot.Transform.Position;
        // A destination is 2 to 5 units off; the extra 0.1 allows for movement in the step that
        // chose it.
        Assert.InRange(MathF.Abs(offset.X), 1.9f, 5.1f);
        Assert.InRange(MathF.Abs(offset.Z), 1.9f, 5.1f);
    }

    [Fact]
    public void A_wander_destination_lies_two_to_five_units_away_along_both_axes()
    {
        var (robot, _) = Level(FarAway);
        var ori = new Vector3(1f, 0.7f, -2f);

        // The draw is random, so 300 of them check the range and make it practically certain that
        // both directions of both axes turn up.
        var targets = Enumerable.Range(0, 300).Select(_ => robot.ChangeMoveTarget(ori)).ToList();

        Assert.All(targets, t =>
        {
            Assert.InRange(MathF.Abs(t.X - ori.X), 2f, 5f);
            Assert.InRange(MathF.Abs(t.Z - ori.Z), 2f, 5f);
            Assert.Equal(0f, t.Y);
        });
        Assert.Contains(targets, t => t.X > ori.X);
        Assert.Contains(targets, t => t.X < ori.X);
        Assert.Contains(targets, t => t.Z > ori.Z);
        Assert.Contains(targets, t => t.Z < ori.Z);
    }

    [Fact]
    public void Destinations_over_fall_zones_are_redrawn_and_a_robot_with_nowhere_to_go_stays_put()
    {
        var (robot, _) = Level(FarAway);
        // A fall zone over everything east of x = 0.
        GameplayRigs.FallZone(new Vector3(20f, 1f, 0f), new Vector3(40f, 2f, 80f), LevelRoot.Transform);
        Tick();

        var west = Enumerable.Range(0, 100).Select(_ => robot.ChangeMoveTarget(Vector3.Zero)).ToList();
        Assert.All(west, t => Assert.True(t.X < 0f, $"{t} lies over the fall zone"));

        // Ground on another layer than 8 everywhere: the search gives up and keeps the robot where it is.
        LevelRoot.Transform.Find("Ground")!.SceneObject.Layer = 0;
        GameplayRigs.FallZone(new Vector3(-20f, 1f, 0f), new Vector3(40f, 2f, 80f), LevelRoot.Transform);
        Tick();
        // Giving up returns the place that was passed in, with its height set to 0.
        Assert.Equal(new Vector3(3f, 0f, 4f), robot.ChangeMoveTarget(new Vector3(3f, 1f, 4f)));
    }

    [Fact]
    public void A_wandering_robot_that_cannot_reach_its_destination_idles_again_after_ten_seconds()
    {
        var (robot, _) = Level(FarAway);
        // Frozen along both axes, the robot can never arrive, so only the time limit can end its
        // walk.
        robot.rig!.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        StartLevel();

        Steps(1);
        Assert.Equal(RobotState.Move, robot.r_State);
        // 496 steps are 9.92 s and still within the limit; ten more make 10.12 s and pass it.
        Steps(495);
        Assert.Equal(RobotState.Move, robot.r_State);
        Steps(10);
        Assert.Equal(RobotState.Idle, robot.r_State);
        Assert.False(Anim(robot).GetBool("isWalking"));
        Assert.InRange(robot.IdleTime, 2, 5);
    }

    [Fact]
    public void An_idle_robot_whose_idle_ends_near_the_player_passes_through_wandering_into_a_chase()
    {
        var (robot, _) = Level(new Vector3(3.5f, 0f, 0f));
        StartLevel();

        // Both changes happen in this one step: the idle time ends, wandering begins, and the
        // player at 3.5 units turns it into a chase. The walking flag must be cleared on the way.
        Steps(1);

        Assert.Equal(RobotState.Catch, robot.r_State);
        Assert.False(Anim(robot).GetBool("isWalking"));
        Assert.True(Anim(robot).GetBool("isRuning"));
        Steps(1);
        var v = Flat(robot.rig!.Velocity);
        Assert.InRange(v.Length(), Cfg.Robot_Catch_Speed * 0.8f, Cfg.Robot_Catch_Speed * 1.01f);
        Assert.True(Vector3.Normalize(v).X > 0.99f, $"runs at the player: {v}");
        Assert.Equal(90f, robot.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void A_robot_made_before_the_player_finds_it_once_it_is_there()
    {
        Floor();
        var robot = Robot(Vector3.Zero, boss: true);
        Tick(2);
        // The robot has to cope with having no player and look again later.
        Assert.Null(robot.player);

        var player = Player(new Vector3(0f, 0f, 6f));
        Tick(2);
        StartLevel();
        Steps(2);

        Assert.Same(player, robot.player);
        Assert.True(robot.rig!.Velocity.Z > 2f, $"runs at the player: {robot.rig.Velocity}");
    }

    [Fact]
    public void A_chasing_robot_never_gives_up()
    {
        var (robot, player) = Level(new Vector3(0f, 0f, 25f), boss: true);
        StartLevel();

        Seconds(4f);

        Assert.Equal(RobotState.Catch, robot.r_State);
        // From 25 units the gap shrinks to between 8 and 14 in four seconds; the player stands
        // still, so the closing is all the robot's.
        Assert.InRange(Vector3.Distance(robot.Transform.Position, player.Transform.Position), 8f, 14f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_in_the_leap_volume_starts_a_leap_a_lunge_and_a_lie_down(bool boss)
    {
        var (robot, player) = Level(new Vector3(1.6f, 0f, 0f), boss);
        StartLevel();

        Steps(1);
        Assert.Equal(RobotState.Jump, robot.r_State);
        Assert.Equal("Catck", Anim(robot).CurrentState);
        // The direction is fixed as the leap begins, which is why moving the player away below
        // does not turn the robot.
        Assert.True(robot.jumpDirc.X > 0.99f, $"towards the player: {robot.jumpDirc}");
        Assert.False(robot.jumped);
        // The player slips away before the leap, so the lunge hits nothing.
        Teleport(player, new Vector3(-25f, 0f, 25f));

        // After 21 steps, 0.42 s, the robot is still winding up; after 29, 0.58 s, it has lunged
        // and landed.
        Steps(20);
        Assert.False(robot.jumped);
        Assert.Equal(90f, robot.Transform.EulerAngles.Y, 0);
        Steps(8);
        Assert.True(robot.jumped);
        Assert.True(robot.landed);
        Assert.True(Anim(robot).GetBool("CatckOver"));
        Assert.True(robot.Transform.Position.X > 0.5f, "lunged along the ground");

        Steps(35);   // past the jump time of 1.2 s
        Assert.Equal(RobotState.FallDown, robot.r_State);
        // Lying, the robot ignores its leap volume.
        Teleport(player, robot.Transform.Position + new Vector3(0f, 0f, 1.5f));
        Steps(5);
        Assert.Equal(RobotState.FallDown, robot.r_State);
        Teleport(player, new Vector3(-25f, 0f, 25f));

        // The robot lies for about two seconds. The leap ended near step 61; at step 157 it is
        // still down and at 167 it is up again, a boss going straight back to the chase.
        Steps(88);
        Assert.Equal(RobotState.FallDown, robot.r_State);
        Steps(10);
        Assert.Equal(boss ? RobotState.Catch : RobotState.Idle, robot.r_State);
        Assert.False(Anim(robot).GetBool("CatckOver"));
        Assert.Empty(Losses);
    }

    [Fact]
    public void Touching_the_player_loses_the_level_even_before_the_start_and_stops_every_started_robot()
    {
        var (robot, player) = Level(new Vector3(2f, 0f, 0f));
        // An unstarted robot does not walk, so it is pushed at the player to bring about the
        // contact.
        robot.rig!.Velocity = new Vector3(4f, 0f, 0f);

        Steps(20);

        // Contact may be reported more than once, so only the distinct values are counted; all
        // must be 0, the robot's kind of loss.
        Assert.Equal(0, Assert.Single(Losses.Distinct()));
        Assert.Equal(PlayerState.Dead, player.m_State);
        Assert.Equal(new[] { (GameStatus.OverLoading, false) }, Switches);
        Assert.Equal(RobotState.Idle, robot.r_State);   // not started: it refuses every change

        // Robots act only in play, so the status is put back before new ones are started.
        Status = GameStatus.Play;
        var started = Robot(new Vector3(-10f, 0f, 0f));
        var other = Robot(new Vector3(-10f, 0f, 10f), boss: true);
        Tick();
        StartLevel();
        EventDispatch.Dispatch(EventConst.GameOver_Lose, 0);
        Assert.Equal(RobotState.PlayerLose, started.r_State);
        Assert.Equal(RobotState.PlayerLose, other.r_State);

        var at = other.Transform.Position;
        Steps(50);
        Assert.Equal(RobotState.PlayerLose, other.r_State);
        Assert.True(Flat(other.Transform.Position - at).Length() < 0.5f, "a stopped robot no longer chases");
    }

    [Fact]
    public void A_robot_falling_into_a_fall_zone_stops_without_losing_the_level()
    {
        var (robot, _) = Level(FarAway);
        var other = Robot(new Vector3(-10f, 0f, -10f));
        Tick();
        StartLevel();
        Steps(1);

        // The zone is built around the robot where it stands, far from the other one, which must
        // carry on.
        GameplayRigs.FallZone(robot.Transform.Position + new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), LevelRoot.Transform);
        Steps(2);

        Assert.Equal(RobotState.PlayerLose, robot.r_State);
        Assert.NotEqual(RobotState.PlayerLose, other.r_State);
        // Only the player's fall loses the level.
        Assert.Empty(Losses);
    }

    [Fact]
    public void A_destroyed_level_no_longer_hears_the_start_or_a_loss()
    {
        var (robot, player) = Level(FarAway);
        EngineObject.Destroy(LevelRoot);
        // The frame lets the destruction take effect before the events are sent. An empty error
        // list then shows that no handler ran on a destroyed object.
        Tick();

        StartLevel();
        EventDispatch.Dispatch(EventConst.GameOver_Lose, 0);

        Assert.False(robot.isGameStart);
        Assert.False(player.isStart);
        Assert.Empty(Switches);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Robots_act_only_while_the_level_is_being_played()
    {
        var (robot, _) = Level(new Vector3(0f, 0f, 10f), boss: true);
        StartLevel();
        // The boss is already in its chase here, so standing still comes from the status and not
        // from its state.
        Status = GameStatus.OverLoading;

        Steps(50);

        Assert.True(Flat(robot.Transform.Position).Length() < 0.05f, $"moved to {robot.Transform.Position}");
    }

    [Fact]
    public void A_steady_frame_of_chasing_robots_and_a_steering_player_allocates_nothing()
    {
        // A range of 100 covers the ring of radius 30, so plain robots chase as well. At speed 1
        // they cover about 8 units in the 500 frames and never reach the player, whose circle has
        // a radius of about 5.
        Cfg.Robot_Catch_Distance = 100f;
        Cfg.Robot_Catch_Speed = 1f;
        Floor();
        var player = Player(Vector3.Zero);
        var robots = Enumerable.Range(0, 6)
            .Select(i => Robot(new Vector3(MathF.Cos(i) * 30f, 0f, MathF.Sin(i) * 30f), boss: i % 2 == 0))
            .ToList();
        GameplayRigs.MovingBlock(new Vector3(0f, 0.5f, -12f), Vector3.One, Vector3.Zero, new Vector3(4f, 0f, 0f), 2f, LevelRoot.Transform);
        Gauge.Quiet = true;
        Tick(5);
        StartLevel();
        player.SwitchPlayerState(PlayerState.Move, 0);
        var frame = 0;
        // Called directly and never turned into a delegate, so the helper adds no allocation of
        // its own.
        void Frame()
        {
            var a = frame++ / 60f;
            player.Move(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
            Tick();
        }

        // Warm-up: first calls, compilation and growing buffers allocate, and that has to be over
        // before the count begins.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        Assert.All(robots, r => Assert.Equal(RobotState.Catch, r.r_State));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Frame();
        }

        // Taken before the checks below, since those allocate themselves. The counter covers this
        // thread alone.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(robots, r => Assert.Equal(RobotState.Catch, r.r_State));
        // 500 frames add about 2 to the balloon, far from a win, so the player steered through the
        // whole measurement.
        Assert.Equal(PlayerState.Move, player.m_State);
        Assert.Equal(0, allocated);
    }
}
