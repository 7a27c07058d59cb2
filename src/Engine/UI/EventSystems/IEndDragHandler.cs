/*
 * Receives the event sent with ExecuteEvents.EndDrag while the component is live.
 */
namespace Tavo.Engine.UI.EventSystems;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
