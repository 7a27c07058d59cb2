using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tavo.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around the centre; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize("radius", value);
            MarkDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(Scaled(_radius, s));
    }
}
