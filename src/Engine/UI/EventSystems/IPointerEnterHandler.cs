/*
 * Receives the event sent with ExecuteEvents.PointerEnter while the component is live.
 */
namespace Tavo.Engine.UI.EventSystems;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
