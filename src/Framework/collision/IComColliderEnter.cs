using Tavo.Engine.UI.EventSystems;

/// <summary>Receives the collision grid's enter reports for the collider on the same object.</summary>
public interface IComColliderEnter : IEventSystemHandler
{
    void OnColliderEnter(ComCollider comCollider);
}
