/*
 * Receives the event sent with ExecuteEvents.BeginDrag while the component is live.
 */
namespace Tavo.Engine.UI.EventSystems;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
