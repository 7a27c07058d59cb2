/*
 * Checks AutoplaySteering at two levels: what ProbeLevel reports for single points, and which
 * heading Decide returns for a figure among robots. The constructor lays out the shared level, and
 * Steering makes a fresh instance holding the wanted threats. Headings are Vector2 values whose Y
 * is world z, and a zero vector means standing still. Decide also depends on whether the instance
 * was already fleeing, so a test that calls it repeatedly relies on the order of those calls.
 */
using System.Numerics;
using Tavo.Autoplay;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Autoplay;

/// <summary>
/// The bot's choice of course on real colliders: ground left of x = 0 and right of x = 4, a fall zone in
/// the gap between, nothing beyond x = -10 or x = 14 or |z| = 10.
/// </summary>
public sealed class SteeringTests : GameTestBase
{
    public SteeringTests()
    {
        GameplayRigs.Ground(new Vector3(-5f, 0f, 0f), new Vector2(10f, 20f));
        GameplayRigs.Ground(new Vector3(9f, 0f, 0f), new Vector2(10f, 20f));
        // Spans x 0 to 4 and y -2 to 0, filling the gap exactly, so a probe at x = 2 meets the
        // zone and not the void.
        GameplayRigs.FallZone(new Vector3(2f, -1f, 0f), new Vector3(4f, 2f, 20f));
        var block = GameplayRigs.MovingBlock(new Vector3(-5f, 0.5f, 6f), Vector3.One, Vector3.Zero, Vector3.Zero, 0f);
        block.SceneObject.Name = "Block";
        // A trigger that is not a fall zone (a pickup's), standing on the ground: probes see the ground through it.
        var pickup = new Tavo.Engine.SceneObject("Pickup");
        pickup.Transform.Position = new Vector3(-5f, 0.5f, -6f);
        var box = pickup.AddComponent<Tavo.Engine.Physics.BoxCollider>();
        box.Size = new Vector3(2f, 1f, 2f);
        box.IsTrigger = true;
        Tick(1);
    }

    private static AutoplaySteering Steering(params (float X, float Z, bool Awake)[] robots)
    {
        var s = new AutoplaySteering { CatchDistance = 5f };
        foreach (var r in robots)
        {
            s.AddThreat(new Vector3(r.X, 0f, r.Z), r.Awake);
        }

        return s;
    }

    [Theory]
    [InlineData(-5f, 0f, GroundProbe.Ground)]
    [InlineData(2f, 0f, GroundProbe.Fall)]
    [InlineData(30f, 0f, GroundProbe.Void)]
    [InlineData(-5f, 6f, GroundProbe.Obstacle)]
    [InlineData(-5f, -6f, GroundProbe.Ground)]
    public void The_probe_tells_ground_from_fall_zones_edges_and_blocks(float x, float z, GroundProbe expected)
    {
        Assert.Equal(expected, AutoplaySteering.ProbeLevel(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void With_no_robot_near_the_figure_stands()
    {
        // Seen from the figure at z = 2, the awake robots are 7.5 and 11 away and the lying one 3,
        // each just too far to matter.
        var s = Steering((-5f, 9.5f, true), (-5f, -1f, false));
        s.AddThreat(new Vector3(-5f, 0f, -9f), true);

        Assert.Equal(Vector2.Zero, s.Decide(new Vector3(-5f, 0f, 2f)));
        Assert.False(s.Fleeing);
    }

    [Fact]
    public void A_near_robot_is_fled_straight_away_from_on_open_ground()
    {
        var s = Steering((-5f, 3f, true));

        var dir = s.Decide(new Vector3(-5f, 0f, 0f));

        Assert.True(s.Fleeing);
        // A dot product over 0.9 lets a unit heading stray about 25 degrees from straight away.
        Assert.True(Vector2.Dot(dir, new Vector2(0f, -1f)) > 0.9f, $"fled along {dir}");
    }

    [Fact]
    public void Fleeing_never_heads_into_the_fall_zone_even_when_it_is_straight_away_from_the_robot()
    {
        // The robot is 2.5 behind and the zone 1 ahead, so the direct escape along +x would be
        // over the zone by the 1.5 step below.
        var player = new Vector3(-1f, 0f, 0f);
        var s = Steering((-3.5f, 0f, true));

        var dir = s.Decide(player);

        Assert.NotEqual(Vector2.Zero, dir);
        for (var step = 0.5f; step <= 2.6f; step += 0.5f)
        {
            var p = player + new Vector3(dir.X * step, 0f, dir.Y * step);
            Assert.Equal(GroundProbe.Ground, AutoplaySteering.ProbeLevel(p));
        }

        // Still away from the robot: along the edge, not back towards it.
        Assert.True(dir.X > -0.2f, $"fled along {dir}");
    }

    [Fact]
    public void A_robot_that_drives_the_figure_to_the_level_edge_makes_it_run_along_the_edge()
    {
        var player = new Vector3(-9.3f, 0f, 0f);
        var s = Steering((-7f, 0f, true));

        var dir = s.Decide(player);

        // The edge at x = -10 is 0.7 away and the robot 2.3 away on the other side, which leaves a
        // heading mostly along z.
        Assert.True(MathF.Abs(dir.Y) > 0.7f, $"fled along {dir}");
        Assert.Equal(GroundProbe.Ground, AutoplaySteering.ProbeLevel(player + new Vector3(dir.X * 2.6f, 0f, dir.Y * 2.6f)));
    }

    [Fact]
    public void Fleeing_starts_and_stops_at_different_distances()
    {
        var player = new Vector3(-5f, 0f, 0f);
        // Replaces the threat but keeps the instance, so the fleeing state left by one call
        // carries into the next.
        bool FleesAt(AutoplaySteering s, float distance)
        {
            s.ClearThreats();
            s.AddThreat(player + new Vector3(0f, 0f, distance), true);
            return s.Decide(player) != Vector2.Zero;
        }

        var s = Steering();
        // Catch distance 5: fleeing starts under 6.5 and stops beyond 9.
        Assert.False(FleesAt(s, 7.5f));
        // The 7.5 asked before and after this lies between the two limits: it gives no at first,
        // yes once 6 has started a flight, and no again after 9.5 has ended it.
        Assert.True(FleesAt(s, 6f));
        Assert.True(FleesAt(s, 7.5f));
        Assert.True(FleesAt(s, 9f));
        Assert.False(FleesAt(s, 9.5f));
        Assert.False(FleesAt(s, 7.5f));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, false)]
    public void A_lying_robot_is_only_avoided_at_close_range(float distance, bool flees)
    {
        // An awake robot 3 away is fled in the open-ground test, so the second case shows that
        // lying down changes the answer.
        var s = Steering((-5f, distance, false));

        var dir = s.Decide(new Vector3(-5f, 0f, 0f));

        Assert.Equal(flees, dir != Vector2.Zero);
    }
}
