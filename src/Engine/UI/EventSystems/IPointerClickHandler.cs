/*
 * Receives the event sent with ExecuteEvents.PointerClick while the component is live.
 */
namespace Tavo.Engine.UI.EventSystems;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
