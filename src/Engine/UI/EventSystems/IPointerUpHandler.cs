/*
 * Receives the event sent with ExecuteEvents.PointerUp while the component is live.
 */
namespace Tavo.Engine.UI.EventSystems;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
