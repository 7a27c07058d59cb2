using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tavo.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around the centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = new Vector3(CheckSize("size x", value.X), CheckSize("size y", value.Y), CheckSize("size z", value.Z));
            MarkDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Scaled(_size.X, scale.X), Scaled(_size.Y, scale.Y), Scaled(_size.Z, scale.Z));
}
