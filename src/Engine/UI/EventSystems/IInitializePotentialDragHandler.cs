/*
 * Receives the event sent with ExecuteEvents.InitializePotentialDrag while the component is live.
 */
namespace Tavo.Engine.UI.EventSystems;

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
