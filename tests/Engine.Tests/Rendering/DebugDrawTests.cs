/*
 * Checks that debug shapes are recorded only while drawing is enabled, last for one frame, are
 * dropped when they cannot be drawn, and cost no allocations in a steady frame. A Drawer behaviour
 * issues shapes from Update and OnDrawGizmos, and the tests read the lists in Runtime.DebugShapes
 * after ticking. The bad-input cases skip the behaviour and call the recorder directly.
 */
using System.Numerics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Rendering;

public sealed class DebugDrawTests : EngineTestBase
{
    private sealed class Drawer : Behaviour
    {
        public int Gizmos;

        /// <summary>
        /// Called on each update whether or not drawing is on, so the disabled case also shows that
        /// the call itself records nothing.
        /// </summary>
        protected override void Update() => DebugDraw.Line(Vector3.Zero, Vector3.UnitY, Color.Red);

        protected override void OnDrawGizmos()
        {
            Gizmos++;
            DebugDraw.Sphere(new Vector3(1f, 2f, 3f), 0.5f, Color.White);
            DebugDraw.Circle(Vector3.Zero, Vector3.UnitY, 2f, Color.Green, 4);
        }
    }

    [Fact]
    public void Nothing_is_recorded_or_called_until_asked_and_each_frame_holds_only_its_own_shapes()
    {
        var drawer = Create().AddComponent<Drawer>();
        Tick(3);
        Assert.False(DebugDraw.Enabled);
        Assert.Empty(Runtime.DebugShapes.Lines);
        Assert.Empty(Runtime.DebugShapes.Spheres);
        Assert.Equal(0, drawer.Gizmos);

        DebugDraw.Enabled = true;
        Tick(3);
        Assert.Equal(3, drawer.Gizmos);
        Assert.Equal(new DebugSphere(new Vector3(1f, 2f, 3f), 0.5f, Color.White), Assert.Single(Runtime.DebugShapes.Spheres));
        var lines = Runtime.DebugShapes.Lines;
        // Three frames ran, yet only one frame's shapes remain: one line from Update and four
        // circle edges. If frames piled up there would be 15.
        Assert.Equal(1 + 4, lines.Count);
        Assert.Equal(new DebugLine(Vector3.Zero, Vector3.UnitY, Color.Red), lines[0]);

        // The circle: four edges in the XZ plane, closed, every corner at the radius.
        var circle = lines.Skip(1).ToList();
        Assert.Equal(circle[0].From, circle[^1].To);
        // Corners are computed in floating point, so length and height are compared with a
        // tolerance, while the joins between edges must match exactly.
        Assert.All(circle, l => Assert.Equal((2f, 0f), (l.To.Length(), l.To.Y), new FloatPair()));
        for (var i = 1; i < circle.Count; i++)
        {
            Assert.Equal(circle[i - 1].To, circle[i].From);
        }

        // One frame with drawing off is enough to empty the list, and the gizmo count stays at 3
        // because the callback is no longer made.
        DebugDraw.Enabled = false;
        Tick();
        Assert.Empty(Runtime.DebugShapes.Lines);
        Assert.Equal(3, drawer.Gizmos);
    }

    /// <summary>
    /// Each row breaks one thing: too few segments, a zero, NaN or infinite radius, a zero normal,
    /// or a NaN centre.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int> BadCircles => new()
    {
        { Vector3.Zero, Vector3.UnitY, 1f, 2 },
        { Vector3.Zero, Vector3.UnitY, 0f, 8 },
        { Vector3.Zero, Vector3.UnitY, float.NaN, 8 },
        { Vector3.Zero, Vector3.UnitY, float.PositiveInfinity, 8 },
        { Vector3.Zero, Vector3.Zero, 1f, 8 },
        { new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, 1f, 8 },
    };

    [Theory]
    [MemberData(nameof(BadCircles))]
    public void Shapes_that_cannot_be_drawn_are_dropped(Vector3 center, Vector3 normal, float radius, int segments)
    {
        var shapes = Runtime.DebugShapes;
        shapes.Enabled = true;
        shapes.Circle(center, normal, radius, Color.White, segments);
        shapes.Sphere(center, radius, Color.White);
        // The infinite end point makes this line undrawable in each row, so the line list must
        // stay empty.
        shapes.Line(center, new Vector3(float.PositiveInfinity, 0f, 0f), Color.White);
        Assert.Empty(shapes.Lines);
        // A sphere has no normal or segment count, so the rows that break only those still record
        // one; a bad radius or centre leaves none.
        Assert.Equal(float.IsFinite(center.X) && radius > 0f && float.IsFinite(radius) ? 1 : 0, shapes.Spheres.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_frame_allocates_nothing_with_drawing_off_or_on(bool on)
    {
        Create().AddComponent<Drawer>();
        DebugDraw.Enabled = on;
        // Warm-up frames let lists grow and first-use costs fall before the measurement starts.
        Tick(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// Pairs that are nearly equal must share a hash code, and a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
