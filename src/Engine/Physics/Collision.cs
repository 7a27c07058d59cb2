using System.Numerics;

namespace Tavo.Engine.Physics;

/// <summary>
/// A contact as one side sees it: the other collider, its body and object, and where they touch.
/// The engine reuses one instance per touching pair and side, so keep the values, not the object.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other body's object, or the other collider's when it has no body.</summary>
    public SceneObject SceneObject => Rigidbody is { IsAlive: true } rb ? rb.SceneObject : Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => 1;

    public ContactPoint GetContact(int index)
    {
        if (index != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "A collision reports one contact point.");
        }

        return Contact;
    }

    public ContactPoint Contact { get; private set; }

    internal void Set(Collider self, Collider other, Vector3 point, Vector3 normal, float separation, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Contact = new ContactPoint(point, normal, separation, self, other);
    }

    // A pooled collision must not keep the colliders (and so whole destroyed levels) alive.
    internal void Clear()
    {
        ThisCollider = null!;
        Collider = null!;
        Contact = default;
    }
}
