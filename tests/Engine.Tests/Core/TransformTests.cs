/*
 * Fixes the conventions of the transform and rotation maths: +Z is forward, +X is right and +Y is
 * up, with Euler angles in degrees. The tests also cover parent and child poses, sibling order,
 * and inputs that have no usable answer, such as a zero look direction or a NaN position.
 */
using System.Numerics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Core;

public sealed class TransformTests : EngineTestBase
{
    /// <summary>
    /// Compares by distance with an absolute tolerance. A NaN component makes the distance NaN, the
    /// comparison false, and the assertion fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Yaw_turns_clockwise_seen_from_above_and_pitch_down_is_positive()
    {
        var t = Create().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // A yaw of 90 degrees carries forward from +Z to +X, and right from +X to -Z.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 5, 180)]
    [InlineData(45, 359, 1)]
    public void Euler_angles_round_trip_within_0_to_360(float x, float y, float z)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        foreach (var c in new[] { e.X, e.Y, e.Z })
        {
            Assert.InRange(c, 0f, 360f);
        }

        var back = Rotation.Euler(e);
        // Compares rotations and not the three angles, because different angle triples can
        // describe the same orientation.
        Assert.True(Rotation.Angle(back, Rotation.Euler(x, y, z)) < 0.01f);
    }

    [Fact]
    public void Look_rotation_of_zero_keeps_the_current_rotation()
    {
        var current = Rotation.Euler(0, 45, 0);
        // A zero vector gives no direction, so the third argument comes back unchanged. LookAt on
        // the transform's own position below meets the same case and must not produce NaN.
        var q = Rotation.LookRotation(Vector3.Zero, Vector3.UnitY, current);
        Assert.Equal(current, q);
        var t = Create().Transform;
        t.Rotation = current;
        t.LookAt(t.Position);
        Assert.False(float.IsNaN(t.Rotation.X));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Rotation.LookRotation(Vector3.UnitZ)));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, Rotation.LookRotation(new Vector3(1, 0, 1))));
        // Straight up is the awkward direction: it is parallel to the Y axis, which then cannot
        // serve to work out the sideways axis.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.LookRotation(Vector3.UnitY)));
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose()
    {
        var parent = Create("p").Transform;
        var child = Create("c").Transform;
        child.Position = new Vector3(1, 0, 0);
        child.SetParent(parent, worldPositionStays: true);
        parent.Position = new Vector3(0, 0, 5);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // The parent's yaw turns the local offset (1, 0, 0) into (0, 0, -1); adding the parent
        // position (0, 0, 5) gives (0, 0, 4).
        Near(new Vector3(0, 0, 4), child.Position);
        Near(new Vector3(1, 0, 0), child.LocalPosition);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(0, 0, 4), child.Position);
        // A transform as its own parent would form a cycle, so it is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void Sibling_order_and_nan_guard()
    {
        var root = Create("r");
        var a = Create("a", root).Transform;
        var b = Create("b", root).Transform;
        Assert.Equal(1, b.GetSiblingIndex());
        b.SetAsFirstSibling();
        Assert.Same(b, root.Transform.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());

        a.Position = new Vector3(2, 3, 4);
        // One NaN component rejects the whole assignment: the valid zeros for Y and Z are not
        // applied either.
        a.Position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(2, 3, 4), a.Position);
    }
}
