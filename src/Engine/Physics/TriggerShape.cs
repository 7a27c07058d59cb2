using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tavo.Engine.Physics;

/// <summary>
/// The shape of a trigger collider, placed on its body like any other. Its own type keeps it out of the library's
/// list of potential contact pairs, so a trigger in a crowd costs nothing there; its overlaps are found after
/// the step by a query of its own.
/// </summary>
internal sealed class TriggerShape : TransformedShape
{
    public TriggerShape(RigidBodyShape shape, in JVector translation, in JMatrix transform)
        : base(shape, in translation, in transform)
    {
    }

    /// <summary>
    /// The library's pair filter with triggers left out, and pairs of two static colliders (a collider without a
    /// body gets a static body of its own, tagged with it, for the shape's whole life): the library would only
    /// drop those in its narrow phase, every step, and a level's ground tiles and walls touch each other by the
    /// hundred. A pure function of the two shapes, as the tree needs.
    /// </summary>
    public static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is not TriggerShape && b is not TriggerShape && !BothStatic(a, b) && Jitter2.World.DefaultDynamicTreeFilter(a, b);

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape { RigidBody.Tag: Collider } && b is RigidBodyShape { RigidBody.Tag: Collider };
}
