/*
 * Covers the level's moving parts: the shuttling block, the cola jet, the two spinners and the
 * lift test. Each test builds its object through GameplayRigs or the base class's Create, lets
 * simulated time pass with Tick (sixty frames a second) or Seconds, then compares the transform or
 * velocity with a value worked out from speed and time. Nothing moves between those calls, so a
 * position read before one is the state at that instant.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Physics;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.Gameplay;

public sealed class HazardTests : GameplayTestBase
{
    [Fact]
    public void A_moving_block_shuttles_between_its_end_points_in_any_status()
    {
        // Hall is not a playing status, so the movement seen below cannot depend on the level
        // being played.
        Status = GameStatus.Hall;
        // The two end points are offsets from where the block is placed: placed at x = 1 with
        // offsets 0 and 4, it runs from x = 1 to x = 5.
        var block = GameplayRigs.MovingBlock(new Vector3(1f, 1f, 0f), Vector3.One, Vector3.Zero, new Vector3(4f, 0f, 0f), 2f);
        var x = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            x.Add(block.Transform.Position.X);
            Seconds(1f);
        }

        // 2 units a second from x = 1 to 5 and back.
        Assert.Equal(new[] { 1f, 3f, 5f, 3f, 1f, 3f, 5f }, x.Select(v => MathF.Round(v, 1)));
        Assert.Equal(1f, block.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_moving_block_pushes_a_body_in_its_way()
    {
        Floor();
        GameplayRigs.MovingBlock(new Vector3(-3f, 0.5f, 0f), Vector3.One, Vector3.Zero, new Vector3(6f, 0f, 0f), 2f);
        var crate = Create("Crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();

        // At 2 units a second the block's centre gets from x = -3 to x = 2, short of its turning
        // point at x = 3, so it is still pushing when the crate is measured.
        Seconds(2.5f);

        Assert.True(crate.Transform.Position.X > 1f, $"the crate was pushed to x = {crate.Transform.Position.X}");
    }

    [Fact]
    public void A_negative_block_speed_is_reported_and_moves_towards_the_target_all_the_same()
    {
        var block = GameplayRigs.MovingBlock(Vector3.Zero, Vector3.One, Vector3.Zero, new Vector3(4f, 0f, 0f), -2f);
        Seconds(1f);

        Assert.Equal(2f, block.Transform.Position.X, 1);
        Assert.Contains(Warnings, w => w.Contains("MovingBlockBehaviour 'MovingBlock'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cola_jet_follows_its_nozzle_with_its_own_heading_and_stays_when_the_nozzle_goes()
    {
        var nozzle = Create("Nozzle");
        nozzle.Transform.Position = new Vector3(1f, 2f, 3f);
        var jet = Create("Jet").AddComponent<CokeShoot>();
        jet.Init(nozzle.Transform);

        var euler = jet.Transform.EulerAngles;
        // A pitch of 20 degrees upwards reads as 340, because the angles come back wrapped into 0
        // to 360.
        Assert.Equal(340f, euler.X, 2);
        // The heading differs from jet to jet, so the test checks that it is a whole number of
        // degrees.
        Assert.Equal(MathF.Round(euler.Y), euler.Y, 2);
        Assert.Equal(0f, euler.Z, 2);

        Tick();
        nozzle.Transform.Position = new Vector3(4f, 5f, 6f);
        Tick();
        Assert.Equal(new Vector3(4f, 5f, 6f), jet.Transform.Position);
        Assert.Equal(euler.Y, jet.Transform.EulerAngles.Y, 2);

        EngineObject.Destroy(nozzle);
        Tick(3);
        Assert.Equal(new Vector3(4f, 5f, 6f), jet.Transform.Position);
    }

    [Fact]
    public void Spinners_turn_at_their_rates()
    {
        var rotate = Create("Rotate");
        rotate.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        rotate.AddComponent<Rotate>();
        var self = Create("Self").AddComponent<RotaSelf>();
        self.direction = Vector3.UnitY;

        Tick(15);   // a quarter second

        // From 30 to 55 degrees in a quarter second is 100 degrees a second; the self-spinner's 90
        // makes 360 a second about its direction.
        Assert.Equal(55f, rotate.Transform.EulerAngles.Y, 0);
        Assert.Equal(90f, self.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void The_lift_test_pulls_its_body_up_every_frame()
    {
        var o = Create("Gyro");
        o.AddComponent<SphereCollider>();
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        o.AddComponent<TestGyro>();

        Tick(4);

        // Four frames reach 40, so each frame adds 10; gravity is off and cannot eat into the sum.
        Assert.Equal(40f, body.Velocity.Y, 1);
    }
}
