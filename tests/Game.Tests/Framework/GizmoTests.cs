/*
 * Runs debug drawing in a headless runtime and compares the recorded lines and spheres with shapes
 * worked out by hand. CreateOptions turns drawing on, since nothing is recorded while it is off.
 * The circle helper is called directly, whereas the collider and camera gizmos are drawn by the
 * components during Tick. A tick also discards the shapes of the frame before it, so each check
 * sees one frame's drawing.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Framework;

/// <summary>What the framework's and the game's debug gizmos draw, read from the frame's recorded shapes.</summary>
public sealed class GizmoTests : GameTestBase
{
    protected override EngineOptions CreateOptions() => new() { Seed = 1, DebugDraw = true };

    private IReadOnlyList<DebugLine> Lines => Runtime.DebugShapes.Lines;

    [Fact]
    public void DrawCircle_joins_its_edges_round_the_centre_in_the_xz_plane_and_only_while_drawing_is_on()
    {
        var c = new Vector3(1f, 5f, -2f);
        CompBehavierEx.DrawCircle(c, 2f, 4);
        Assert.Equal(4, Lines.Count);
        Assert.Equal(c + new Vector3(2f, 0f, 0f), Lines[0].From);
        // With four segments the first edge runs a quarter turn from +x to +z: the centre (1, 5,
        // -2) plus (0, 0, 2) is (1, 5, 0). The tolerance absorbs the rounding of sine and cosine.
        Assert.Equal(new Vector3(1f, 5f, 0f), Lines[0].To, new Cameras.VectorComparer(1e-4f));
        Assert.All(Lines, l => Assert.Equal(2f, Vector3.Distance(l.To, c), 3));
        Assert.All(Lines, l => Assert.Equal(5f, l.To.Y));

        // Clears the four lines drawn above; otherwise the checks for an empty list would fail
        // whatever the next calls did.
        Tick();
        CompBehavierEx.DrawCircle(c, 2f, 0);
        Assert.Empty(Lines);
        DebugDraw.Enabled = false;
        CompBehavierEx.DrawCircle(c, 2f, 8);
        Assert.Empty(Lines);
    }

    [Theory]
    [InlineData(ComCollider.Axis.XY, true)]
    [InlineData(ComCollider.Axis.XZ, false)]
    [InlineData(ComCollider.Axis.YZ, true)]
    public void A_collider_draws_its_circle_in_the_plane_its_axis_names(ComCollider.Axis axis, bool trigger)
    {
        var o = Create("Coin");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        o.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        var col = o.AddComponent<ComCollider>();
        col.axis = axis;
        col.isTrigger = trigger;
        col.radius = 0.5f;
        col.center = new Vector3(0f, 1f, 0f);
        Tick();

        // The collider's centre offset is added to the position unscaled: y is 2 + 1 = 3, where
        // applying the y scale of 3 would give 5.
        var centre = new Vector3(1f, 3f, 3f);
        var normal = axis switch { ComCollider.Axis.XY => Vector3.UnitZ, ComCollider.Axis.YZ => Vector3.UnitX, _ => Vector3.UnitY };
        Assert.Equal(ComCollider.GizmoSegments, Lines.Count);
        Assert.All(Lines, l =>
        {
            // Radius 0.5 × the larger of the world x and y scale, flat in the named plane.
            Assert.Equal(1.5f, Vector3.Distance(l.From, centre), 3);
            // A zero dot product with the plane's normal means the point has no offset out of the
            // named plane.
            Assert.Equal(0f, Vector3.Dot(l.From - centre, normal), 3);
        });
        var full = trigger ? Color.Yellow : Color.Green;
        // Each colour channel is dimmed to 0.8 of the trigger or solid colour, while alpha stays
        // 1.
        Assert.Equal(new Color(full.R * 0.8f, full.G * 0.8f, full.B * 0.8f, 1f), Lines[0].Color);
    }

    [Fact]
    public void The_pinned_point_of_PlayerCamera_shows_as_a_half_unit_sphere()
    {
        var cam = Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 4f, -10f);
        var pin = Create("Pin").AddComponent<PlayerCamera>();
        pin.m_camera = cam.AddComponent<Camera>();
        pin.target = Create("Target").Transform;
        pin.yRange = 0.3f;
        Tick();

        var sphere = Assert.Single(Runtime.DebugShapes.Spheres);
        Assert.Equal((pin.worldPos, 0.5f), (sphere.Center, sphere.Radius));
        // The comparison above would also hold for a pinned point that was never computed and a
        // sphere drawn at the origin, so this rules that case out.
        Assert.NotEqual(Vector3.Zero, pin.worldPos);
    }
}
