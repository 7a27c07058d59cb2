using System.Numerics;

namespace Tavo.Engine.Physics;

/// <summary>Two colliders that touched or overlapped, tracked across steps for enter/stay/exit.</summary>
internal sealed class ContactPair
{
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public long Key;
    public Collider A = null!;
    public Collider B = null!;
    public bool IsTrigger;
    public bool Entered;
    public int LastStep;
    public PairEvent Event;

    /// <summary>Contact point in world space.</summary>
    public Vector3 Point;

    /// <summary>Points from A towards B.</summary>
    public Vector3 Normal;

    public float Separation;

    public void Clear()
    {
        A = null!;
        B = null!;
        ForA.Clear();
        ForB.Clear();
        Entered = false;
    }
}
