using Tavo.Engine.UI.EventSystems;

/// <summary>Receives the collision grid's exit reports for the collider on the same object.</summary>
public interface IComColliderExit : IEventSystemHandler
{
    void OnColliderExit(ComCollider comCollider);
}
