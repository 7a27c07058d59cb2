using Tavo.Engine;
using Tavo.Engine.UI.EventSystems;

/// <summary>Passes the UI pointer events of its object to callback fields, so that others can listen.</summary>
public class Event_OnEngineEvent : Behaviour, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler,
    IPointerClickHandler, IDragHandler, IEndDragHandler
{
    public Action<PointerEventData>? OnPointerEventUpEvent;
    public Action<PointerEventData>? OnPointerEnterEvent;
    public Action<PointerEventData>? OnPointerEventExitEvent;
    public Action<PointerEventData>? OnBeginDragEvent;
    public Action<PointerEventData>? OnPointerClickEvent;
    public Action<PointerEventData>? OnDragEvent;
    public Action<PointerEventData>? OnEndDragEvent;

    /// <summary>The relay on <paramref name="obj"/>: the existing one, else a new one.</summary>
    public static Event_OnEngineEvent Add(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<Event_OnEngineEvent>() ?? obj.AddComponent<Event_OnEngineEvent>();
    }

    public void OnPointerUp(PointerEventData eventData) => OnPointerEventUpEvent?.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => OnPointerEnterEvent?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => OnPointerEventExitEvent?.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => OnBeginDragEvent?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => OnPointerClickEvent?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => OnDragEvent?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => OnEndDragEvent?.Invoke(eventData);
}
