/*
 * Builds a capsule shape from a radius, a total height and an axis. The setters check and store a
 * value, then mark the collider dirty; the stored sizes stay unscaled, and CreateShape applies the
 * object's scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tavo.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/>, along the local axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Diagnostics.EngineLog.LogWarning($"CapsuleCollider '{Name}': direction {value} is not 0, 1 or 2; using 1 (y).");
                value = 1;
            }

            _direction = value;
            MarkDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = MathF.Abs(scale.X);
        var b = MathF.Abs(scale.Y);
        var c = MathF.Abs(scale.Z);
        // Height follows the scale of the capsule's own axis and radius the larger of the other
        // two, as the cross-section stays round: scale (1, 2, 3) with direction 1 gives along 2,
        // across 3.
        var (along, across) = _direction switch
        {
            0 => (a, MathF.Max(b, c)),
            2 => (c, MathF.Max(a, b)),
            _ => (b, MathF.Max(a, c)),
        };
        var radius = Scaled(_radius, across);
        // The library wants only the straight part, so both caps come off: the defaults at scale 1
        // give 2 - 2 * 0.5 = 1. Caps longer than the height leave length 0, a sphere.
        var length = MathF.Max(0f, Scaled(_height, along) - (2f * radius));
        var capsule = new CapsuleShape(radius, length);
        // The library's capsule stands along y, so x and z need a quarter turn.
        return _direction switch
        {
            0 => new TransformedShape(capsule, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            2 => new TransformedShape(capsule, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }
}
