/*
 * Follows the player from the guide through play to a win or a loss. Tests drive it by the calls
 * the input would make, SwitchPlayerState for touch and release and Move for steering, or by
 * dispatching the loss event. The results are read from the balloon size, the Gauge calls, the
 * animator and the recorded Switches. Order matters: the floor and player come first, StartLevel
 * opens play, and time passes only in Tick and Seconds. Size runs from 1 to 10, shown on the gauge
 * as (size - 1) / 9, and reaching 10 wins.
 */
using System.Numerics;
using EventDispatchSync;
using Tavo.Engine;
using Tavo.Engine.Animation;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Physics;
using Tavo.Engine.Rendering;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.Gameplay;

public sealed class PlayerCtrlTests : GameplayTestBase
{
    /// <summary>
    /// Lays the floor before the player and runs ten frames so the figure has settled; a position
    /// taken afterwards then changes only through what the test does.
    /// </summary>
    private PlayerCtrl Standing(Vector3? at = null)
    {
        Floor();
        var p = Player(at ?? Vector3.Zero);
        Tick(10);
        return p;
    }

    /// <summary>
    /// The animator sits on the model, which has to stay the figure's first child for this lookup
    /// to work.
    /// </summary>
    private static Animator Anim(PlayerCtrl p) => p.Transform.GetChild(0).GetComponent<Animator>()!;

    /// <summary>
    /// Searches again at every call, so the colliders are found under the bottle wherever it hangs
    /// at that moment.
    /// </summary>
    private static Collider[] BottleColliders(PlayerCtrl p) => p.cokeBalloonPar!.GetComponentsInChildren<Collider>(true);

    [Fact]
    public void Before_the_start_steering_turns_the_figure_without_moving_it_or_inflating()
    {
        var p = Standing();
        var start = p.Transform.Position;

        for (var i = 0; i < 30; i++)
        {
            p.Move(new Vector3(1f, 0f, 0f));
            Tick();
        }

        Assert.Equal(90f, p.Transform.EulerAngles.Y, 1);
        // Height is left out through Flat, so slight settling on the floor does not count as
        // walking.
        Assert.True(Flat(p.Transform.Position - start).Length() < 0.01f, $"moved to {p.Transform.Position}");
        Assert.Equal(1f, p.balloonSize);
        // No gauge call means that no balloon step was taken at all, which is stricter than the
        // size still being 1.
        Assert.Empty(Gauge.Calls);
    }

    [Fact]
    public void After_the_start_steering_moves_at_the_set_speed_and_inflates_a_little_every_frame()
    {
        var p = Standing();
        StartLevel();
        // Movement needs both the started level and the Move state; the state is entered here as a
        // touch would do it.
        p.SwitchPlayerState(PlayerState.Move, 0);
        var start = p.Transform.Position;

        for (var i = 0; i < 60; i++)
        {
            p.Move(new Vector3(0f, 0f, 0.5f));   // half-way stick: the direction counts, not the length
            Tick();
        }

        // Sixty frames are one second, so this range puts the speed at about 5 units a second
        // although the stick is only half-way.
        Assert.InRange(p.Transform.Position.Z - start.Z, 4.5f, 5.5f);
        Assert.Equal(0f, p.Transform.EulerAngles.Y, 1);
        // With a move step of 0.004 a second of steering gives 1 + 60 * 0.004 = 1.24, and the
        // gauge shows 0.24 / 9, about 0.027.
        Assert.Equal(1f + (60 * Cfg.BSUp_Speed_Move), p.balloonSize, 4);
        Assert.Equal(p.balloonScaleOri * p.balloonSize, p.balloon!.LocalScale);
        Assert.Equal(60, Gauge.Calls.Count);
        // Steps this small set the gauge and the scale at once; easing them would start a new
        // tween every frame.
        Assert.All(Gauge.Calls, c => Assert.Equal(0f, c.Time));
        Assert.Equal((p.balloonSize - 1f) / 9f, Gauge.Last, 5);
        Assert.True(Anim(p).GetBool("isMoving"));
    }

    [Fact]
    public void Steering_keeps_the_fall_speed_and_a_resting_stick_keeps_the_facing()
    {
        // Starting 20 units up keeps the figure in the air for the whole test, so it has a fall
        // speed to preserve.
        var p = Player(new Vector3(0f, 20f, 0f));
        Tick(10);
        StartLevel();
        p.Move(new Vector3(1f, 0f, 1f));
        Tick(20);

        var falling = p.rig!.Velocity.Y;
        Assert.True(falling < -1f, $"falling at {falling}");
        p.Move(Vector3.Zero);

        // No frame runs between the reading and this check, so the speed must match exactly: Move
        // may replace only the horizontal part of the velocity.
        Assert.Equal(falling, p.rig.Velocity.Y);
        Assert.Equal(0f, Flat(p.rig.Velocity).Length(), 3);
        Assert.Equal(45f, p.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Outside_play_steering_and_inflation_do_nothing()
    {
        var p = Standing();
        StartLevel();
        // Set after StartLevel, so the player has been started and the status alone is what holds
        // back steering and inflation.
        Status = GameStatus.OverLoading;
        var facing = p.Transform.Rotation;

        p.Move(new Vector3(1f, 0f, 0f));
        p.BalloonSizeChange(3f);
        Tick(5);

        Assert.Equal(facing, p.Transform.Rotation);
        Assert.Equal(1f, p.balloonSize);
        Assert.Empty(Gauge.Calls);
    }

    [Fact]
    public void Releasing_before_the_start_stands_still_and_after_it_raises_the_figure_and_inflates_in_steps()
    {
        var p = Standing();
        p.SwitchPlayerState(PlayerState.Move, 0);
        var y = p.Transform.Position.Y;
        p.SwitchPlayerState(PlayerState.Stand, 0);

        Assert.Equal(y, p.Transform.Position.Y);
        // A release before the start must not begin the pumping, so there is no shake to find yet.
        Assert.Null(p.shake);
        Assert.All(BottleColliders(p), c => Assert.True(c.Enabled));

        p.SwitchPlayerState(PlayerState.Move, 0);   // held through the start
        StartLevel();
        // Read again just before the release, with no frame in between, so the rise of 0.3 is the
        // work of the state change alone.
        y = p.Transform.Position.Y;
        p.SwitchPlayerState(PlayerState.Stand, 0);

        Assert.Equal(y + 0.3f, p.Transform.Position.Y, 4);
        Assert.Equal(1f + Cfg.BSUp_Speed_Stand, p.balloonSize, 4);   // the first step at once
        Assert.Equal(0.3f / 9f, Gauge.Calls[^1].Value, 4);
        Assert.Equal(0.1f, Gauge.Calls[^1].Time);
        Assert.True(Anim(p).GetBool("isShaking"));
        // The bottle's colliders are off while the figure shakes it and have to come back on every
        // way out of standing, which the end of this test and the winning test check.
        Assert.All(BottleColliders(p), c => Assert.False(c.Enabled));

        Seconds(1.01f);   // two more steps, at 0.5 s and 1 s
        Assert.Equal(1f + (3 * Cfg.BSUp_Speed_Stand), p.balloonSize, 4);

        p.SwitchPlayerState(PlayerState.Move, 0);
        // Longer than two step intervals, so a pump that had survived the change to Move would
        // show in the size.
        Seconds(1.5f);
        Assert.Equal(1f + (3 * Cfg.BSUp_Speed_Stand), p.balloonSize, 4);
        Assert.False(Anim(p).GetBool("isShaking"));
        Assert.True(p.shake!.IsDone);
        Assert.All(BottleColliders(p), c => Assert.True(c.Enabled));
    }

    // The guide's touches: none, a touch released before the start, a touch still held at the start.
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 5)]
    [InlineData(true, false, 0)]
    public void Standing_still_after_a_release_during_the_guide_pumps_from_the_start(bool touched, bool released, int steps)
    {
        // Three histories lead to the same start. Only a touch that was also released leaves the
        // figure ready to pump; an untouched figure and one still held must wait.
        var p = Standing();
        if (touched)
        {
            p.SwitchPlayerState(PlayerState.Move, 0);
            p.Move(new Vector3(1f, 0f, 0f));
            Tick();
        }

        if (released)
        {
            p.SwitchPlayerState(PlayerState.Stand, 0);
        }

        Seconds(1f);
        // Taken right before StartLevel and compared right after it, so the lift measures what the
        // start itself does, without any physics step.
        var y = p.Transform.Position.Y;
        StartLevel();
        var lift = p.Transform.Position.Y - y;
        // Steps fall at 0, 0.5, 1, 1.5 and 2 seconds, five in all: 1 + 5 * 0.3 = 2.5. The extra
        // hundredth keeps the last one clear of rounding.
        Seconds(2.01f);   // a step at once and one every half second

        Assert.Equal(1f + (steps * Cfg.BSUp_Speed_Stand), p.balloonSize, 4);
        Assert.Equal(steps > 0 ? 0.3f : 0f, lift, 4);
        Assert.Equal(steps > 0, Anim(p).GetBool("isShaking"));
        Assert.All(BottleColliders(p), c => Assert.Equal(steps == 0, c.Enabled));
    }

    /// <summary>
    /// Columns are size, step, win, resulting size and gauge time. 9.96 + 0.05 = 10.01 is held at
    /// 10 and wins; 1.2 - 0.5 = 0.7 is held at 1. A step of 0.05 or more in either direction is
    /// eased over 0.1 s, while 0.0499 is applied at once, so the limit itself counts as large.
    /// </summary>
    [Theory]
    [InlineData(9.96f, 0.05f, true, 10f, 0.1f)]
    [InlineData(5f, 0.01f, false, 5.01f, 0f)]
    [InlineData(5f, 0.05f, false, 5.05f, 0.1f)]
    [InlineData(5f, 0.0499f, false, 5.0499f, 0f)]
    [InlineData(1.2f, -0.5f, false, 1f, 0.1f)]
    [InlineData(10f, -9f, false, 1f, 0.1f)]
    public void A_balloon_step_clamps_the_size_reports_the_gauge_and_wins_past_ten(float size, float step, bool wins, float expected, float gaugeTime)
    {
        var p = Standing();
        StartLevel();
        p.balloonSize = size;

        p.BalloonSizeChange(step);

        Assert.Equal(wins ? PlayerState.Win : PlayerState.Stand, p.m_State);
        Assert.Equal(expected, p.balloonSize, 4);
        // Single fails on no call as well as on two, so one step must report to the gauge exactly
        // once.
        var (value, time) = Gauge.Calls.Single();
        Assert.Equal((expected - 1f) / 9f, value, 4);
        Assert.Equal(gaugeTime, time);
        var scale = p.balloonScaleOri * expected;
        if (gaugeTime == 0f)
        {
            Assert.Equal(scale, p.balloon!.LocalScale);
        }
        else
        {
            Assert.True(Tavo.Engine.Tweening.Tweens.IsTweening(p.balloon!), "the scale is eased");
            // Seven frames are about 0.117 s, just past the 0.1 s easing.
            Tick(7);
            Assert.Equal(scale.Y, p.balloon!.LocalScale.Y, 4);
        }
    }

    [Fact]
    public void A_step_that_is_not_a_number_is_refused()
    {
        var p = Standing();
        StartLevel();
        // Every comparison with NaN is false, so limits alone would let it through and the size
        // would stay NaN for good; it has to be turned away before it is added.
        p.BalloonSizeChange(float.NaN);

        Assert.Equal(1f, p.balloonSize);
        Assert.Contains(Warnings, w => w.Contains("balloon step NaN", StringComparison.Ordinal));
    }

    [Fact]
    public void Winning_on_the_first_standing_step_pops_the_balloon_sprays_and_ends_the_level()
    {
        var p = Standing();
        StartLevel();
        // One standing step of 0.3 takes 9.9 past 10, so the win happens inside the call to
        // SwitchPlayerState, while that call is still setting up the shaking.
        p.balloonSize = 9.9f;
        p.SwitchPlayerState(PlayerState.Move, 0);
        // Read before the release, because standing lifts the figure and the win then hides the
        // balloon.
        var balloonAt = p.balloon!.Position;

        p.SwitchPlayerState(PlayerState.Stand, 0);

        Assert.Equal(PlayerState.Win, p.m_State);
        Assert.Equal(10f, p.balloonSize);
        // Exactly one switch, to OverLoading, and without the flag that a fall sets.
        Assert.Equal(new[] { (GameStatus.OverLoading, false) }, Switches);
        Assert.True(IsWin);
        Assert.False(p.balloon.SceneObject.ActiveSelf);
        // The shaking that the winning step began is ended, not left running.
        Assert.False(Anim(p).GetBool("isShaking"));
        Assert.True(p.shake!.IsDone);
        Assert.All(BottleColliders(p), c => Assert.True(c.Enabled));

        var boom = Assert.Single(Spawned, s => s.Path == EffectPathConst.BalloonBoom).Instance;
        // Standing raised the figure by 0.3 before the winning step.
        Assert.Equal(balloonAt + new Vector3(0f, 0.3f - 2f, 0f), boom.Transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 2f), boom.Transform.LocalScale);
        var jets = Spawned.Where(s => s.Path == EffectPathConst.CokeShoot).Select(s => s.Instance).ToList();
        Assert.Equal(5, jets.Count);
        // The second child of the bottle is the nozzle that the jets have to follow; a different
        // child order in the rig breaks this lookup.
        var nozzle = p.cokeBalloonPar!.GetChild(0).GetChild(1);
        Assert.All(jets, j => Assert.Equal(new Vector3(0.6f, 0.6f, 0.6f), j.Transform.LocalScale));
        Assert.All(jets, j => Assert.Same(nozzle, j.GetComponent<CokeShoot>()!.coke));
        Assert.True(jets.Select(j => MathF.Round(j.Transform.EulerAngles.Y)).Distinct().Count() > 1, "each jet has its own heading");

        // A robot may still touch the player after the win; the late loss must neither change the
        // state nor switch the status a second time.
        EventDispatch.Dispatch(EventConst.GameOver_Lose, 0);
        Assert.Equal(PlayerState.Win, p.m_State);
        Assert.Single(Switches);

        // The burst is gone after 2.1 s while the jets still spray; they are gone by 3.1 s.
        Seconds(2.1f);
        Assert.False(boom.IsAlive);
        Assert.All(jets, j => Assert.True(j.IsAlive));
        Seconds(1f);
        Assert.All(jets, j => Assert.False(j.IsAlive));
    }

    [Fact]
    public void Standing_wins_after_thirty_steps_of_the_set_interval()
    {
        var p = Standing();
        StartLevel();
        p.SwitchPlayerState(PlayerState.Move, 0);
        p.SwitchPlayerState(PlayerState.Stand, 0);

        // 1 + 0.3 a step every 0.5 s: the step that would pass 10 comes at 14.5 s or 15 s.
        Seconds(14.4f);
        Assert.Equal(PlayerState.Stand, p.m_State);
        Seconds(0.7f);
        Assert.Equal(PlayerState.Win, p.m_State);
        Assert.Equal(new[] { (GameStatus.OverLoading, false) }, Switches);
    }

    [Fact]
    public void Steering_round_a_circle_wins_after_the_frames_the_move_step_needs()
    {
        var p = Standing();
        StartLevel();
        p.SwitchPlayerState(PlayerState.Move, 0);
        Gauge.Quiet = true;

        // 9 / 0.004 = 2250 steering frames, 37.5 s.
        var frames = 0;
        // The cap on frames ends the loop if the win never comes, and the range check below then
        // fails.
        while (p.m_State != PlayerState.Win && frames < 2400)
        {
            // The heading turns one radian a second, so at about 5 units a second the path is a
            // circle of radius 5; its diameter of 10 stays inside the limit of 12.
            var a = frames / 60f;
            p.Move(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
            Tick();
            frames++;
        }

        Assert.InRange(frames, 2245, 2255);
        Assert.Equal(1f, Gauge.Last);
        Assert.True(Flat(p.Transform.Position).Length() < 12f, "steered round a circle");
        Assert.Empty(Errors);
        // The balloon, pulled up on every steering frame, stays on its nozzle.
        Assert.True(Vector3.Distance(p.balloon!.Position, p.cokeBalloonPar!.Find("Bottle/Nozzle")!.Position) < 0.5f);
    }

    [Fact]
    public void Caught_by_a_robot_the_figure_plays_a_lose_state_and_the_balloon_is_freed_and_flies_off()
    {
        var p = Standing();
        StartLevel();
        var bottle = p.cokeBalloonPar!;
        // Positions and the holder are noted before the loss, because the loss moves bottle and
        // balloon to new parents.
        var bottleAt = bottle.Position;
        var holder = p.balloon!.Parent!;
        var balloonY = p.balloon.Position.Y;

        EventDispatch.Dispatch(EventConst.GameOver_Lose, 0);

        Assert.Equal(PlayerState.Dead, p.m_State);
        // Either lose state is accepted, as the figure may play one or the other.
        Assert.Contains(Anim(p).CurrentState, new[] { "Lose_1", "Lose_2" });
        Assert.Same(LevelRoot.Transform, bottle.Parent);
        // Changing the parent must keep the world position, or the bottle would jump as it is let
        // go.
        Assert.Equal(bottleAt, bottle.Position);
        Assert.Same(LevelRoot.Transform, p.balloon.Parent);
        var holderBody = holder.GetComponent<Rigidbody>()!;
        Assert.False(holderBody.IsKinematic);
        Assert.Equal(1f, holderBody.Mass);
        // The light balloon and the heavier holder part company: the balloon can rise while the
        // holder, no longer kinematic, is left to physics.
        Assert.Equal(0.05f, p.balloonRig!.Mass);
        Assert.Equal(new[] { (GameStatus.OverLoading, false) }, Switches);
        Assert.False(IsWin);

        // The joint between holder and balloon is looked for a frame later, when its destruction
        // has taken effect.
        Tick();
        Assert.Null(holder.GetComponent<CharacterJoint>());
        Seconds(2f);
        Assert.True(p.balloon.Position.Y > balloonY + 1f, $"the balloon rose from {balloonY} to {p.balloon.Position.Y}");

        // A second loss, even of the other kind, must not switch the status again.
        EventDispatch.Dispatch(EventConst.GameOver_Lose, 1);
        Assert.Single(Switches);
    }

    [Fact]
    public void Walking_into_a_fall_zone_loses_at_once_without_the_lose_animation()
    {
        var p = Standing();
        // The zone reaches from z = 3 to z = 5. At about 5 units a second the figure gets there in
        // some 36 frames, well inside the 90 allowed.
        GameplayRigs.FallZone(new Vector3(0f, 1f, 4f), new Vector3(3f, 2f, 2f), LevelRoot.Transform);
        StartLevel();
        p.SwitchPlayerState(PlayerState.Move, 0);

        for (var i = 0; i < 90 && Switches.Count == 0; i++)
        {
            p.Move(new Vector3(0f, 0f, 1f));
            Tick();
        }

        // A fall is loss 1 and sets the switch's flag to true; a robot's catch is loss 0 and
        // leaves it false.
        Assert.Equal(new[] { (GameStatus.OverLoading, true) }, Switches);
        Assert.Equal(PlayerState.Dead, p.m_State);
        Assert.Contains(1, Losses);
        Assert.DoesNotContain(Anim(p).CurrentState, new[] { "Lose_1", "Lose_2" });
        // The bottle stays with the figure after a fall, unlike after a catch.
        Assert.Same(p.Transform, p.cokeBalloonPar!.Parent);
    }

    [Theory]
    [InlineData(GameStatus.Hall)]
    [InlineData(GameStatus.Loading)]
    public void A_loss_while_the_level_is_not_being_played_is_ignored(GameStatus status)
    {
        var p = Standing();
        Status = status;

        EventDispatch.Dispatch(EventConst.GameOver_Lose, 0);

        Assert.Equal(PlayerState.Stand, p.m_State);
        Assert.Empty(Switches);
        // The bottle still hanging on the player shows that the loss was dropped before any of its
        // effects.
        Assert.Same(p.Transform, p.cokeBalloonPar!.Parent);
    }

    [Fact]
    public void Flashing_turns_the_player_materials_red_and_back_within_three_seconds()
    {
        var p = Standing();
        var body = p.Transform.Find("Model/Body")!.GetComponent<MeshRenderer>()!;
        var glass = p.cokeBalloonPar!.Find("Bottle/Glass")!.GetComponent<MeshRenderer>()!;
        // Noted from the shared materials before the flash, so there is an untouched colour to
        // compare with afterwards.
        var colour = body.SharedMaterial!.Color;
        var cola = glass.SharedMaterial!.Color;

        p.MatShining();
        // The flash is red at 0.3 s and back at 0.6 s, and the last wait brings the total to 3.1
        // s, past its end.
        Seconds(0.3f);
        AssertClose(Color.Red, body.Material.Color);
        Seconds(0.3f);
        AssertClose(colour, body.Material.Color);
        Seconds(2.5f);

        AssertClose(colour, body.Material.Color);
        Assert.Equal(cola, glass.SharedMaterial!.Color);
        Assert.False(Tavo.Engine.Tweening.Tweens.IsTweening(body.Transform));
    }

    /// <summary>
    /// Allows 0.02 on each colour channel, because a sample may fall slightly beside the peak of
    /// the easing. Alpha is not compared.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f && MathF.Abs(expected.B - actual.B) < 0.02f,
            $"expected {expected}, got {actual}");
    }
}
