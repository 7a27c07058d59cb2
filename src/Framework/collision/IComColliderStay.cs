using Tavo.Engine.UI.EventSystems;

/// <summary>Receives the collision grid's stay reports for the collider on the same object.</summary>
#pragma warning disable CA1050 // Global namespace: the collision grid has none of its own; callers name its types unqualified
public interface IComColliderStay : IEventSystemHandler
{
    /// <summary><paramref name="comCollider"/> overlaps this collider; sent twice per frame pass while they overlap in one region.</summary>
    void OnColliderStay(ComCollider comCollider);
}
