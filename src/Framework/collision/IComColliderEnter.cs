using Tavo.Engine.UI.EventSystems;

/// <summary>Receives the collision grid's enter reports for the collider on the same object.</summary>
#pragma warning disable CA1050 // Global namespace: the collision grid has none of its own; callers name its types unqualified
public interface IComColliderEnter : IEventSystemHandler
{
    /// <summary>First contact with <paramref name="comCollider"/>, sent right after its first stay report.</summary>
    void OnColliderEnter(ComCollider comCollider);
}
