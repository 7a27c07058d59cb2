/*
 * Builds an upright cylinder shape from checked, unscaled sizes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tavo.Engine.Physics;

/// <summary>An upright cylinder (local y axis) of <see cref="Height"/> and <see cref="Radius"/>.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize("radius", value);
            MarkDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = CheckSize("height", value);
            MarkDirty();
        }
    }

    /// <summary>
    /// Radius takes the larger of the x and z scales because the cross-section stays round: the
    /// defaults at scale (3, 2, 1) give height 4 and radius 1.5.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(Scaled(_height, scale.Y), Scaled(_radius, MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))));
}
