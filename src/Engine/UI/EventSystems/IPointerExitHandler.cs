/*
 * Receives the event sent with ExecuteEvents.PointerExit while the component is live.
 */
namespace Tavo.Engine.UI.EventSystems;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
