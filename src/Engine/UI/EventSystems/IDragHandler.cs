/*
 * Receives the event sent with ExecuteEvents.Drag while the component is live.
 */
namespace Tavo.Engine.UI.EventSystems;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
