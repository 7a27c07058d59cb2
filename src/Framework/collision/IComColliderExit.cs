using Tavo.Engine.UI.EventSystems;

/// <summary>Receives the collision grid's exit reports for the collider on the same object.</summary>
#pragma warning disable CA1050 // Global namespace: the collision grid has none of its own; callers name its types unqualified
public interface IComColliderExit : IEventSystemHandler
{
    /// <summary><paramref name="comCollider"/> no longer overlaps this collider; never sent for a destroyed partner.</summary>
    void OnColliderExit(ComCollider comCollider);
}
