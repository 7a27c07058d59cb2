using System.Numerics;

namespace Tavo.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider? Collider { get; internal set; }

    /// <summary>World point of the hit.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Surface normal at the hit, in world space.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray's origin.</summary>
    public float Distance { get; internal set; }

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider is { IsAlive: true } c ? c.Transform : null;
}
