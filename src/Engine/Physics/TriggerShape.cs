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
    /// The library's pair filter (shapes of one body never pair) with triggers left out, and pairs of two static
    /// colliders: the library would only drop those in its narrow phase, every step, and a level's ground tiles
    /// and walls touch each other by the hundred. Only a collider without a body sits on a static body, one of
    /// its own that carries the collider as its tag for the shape's whole life, so this is a pure function of the
    /// two shapes, as the tree needs. The tree asks it of every potential pair every step: the cheap exact type
    /// tests go first, and the body's tag is read rather than its motion (which lives in other memory).
    /// </summary>
    public static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is TriggerShape || b is TriggerShape)
        {
            return false;
        }

        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb)
        {
            return true;
        }

        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return !ReferenceEquals(ba, bb) && !(IsStaticCollider(ba) && IsStaticCollider(bb));
    }

    /// <summary>Whether a body is the static one of a collider without a rigid body.</summary>
    internal static bool IsStaticCollider(Jitter2.Dynamics.RigidBody body) => body.Tag is Collider;
}
