using Tavo.Engine.UI.EventSystems;

/// <summary>Receives the collision grid's stay reports for the collider on the same object.</summary>
public interface IComColliderStay : IEventSystemHandler
{
    void OnColliderStay(ComCollider comCollider);
}
