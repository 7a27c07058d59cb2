/*
 * Receives the event sent with ExecuteEvents.PointerDown while the component is live.
 */
namespace Tavo.Engine.UI.EventSystems;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
