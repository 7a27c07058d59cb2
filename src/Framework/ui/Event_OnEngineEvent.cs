using Tavo.Engine;
using Tavo.Engine.UI.EventSystems;

/// <summary>
/// Passes the UI pointer events of its object to callback fields, so that code that is not a UI
/// behaviour (the drag joystick) can listen. Subscribers combine their handlers with += and remove
/// them with -=; an event whose field is null is ignored.
/// </summary>
#pragma warning disable CA1050 // Global namespace: a fixed framework name that screens and joysticks use unqualified
public class Event_OnEngineEvent : Behaviour, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler,
    IPointerClickHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Receives pointer-up events; null until someone subscribes.</summary>
    public Action<PointerEventData>? OnPointerEventUpEvent;

    /// <summary>Receives pointer-enter events; null until someone subscribes.</summary>
    public Action<PointerEventData>? OnPointerEnterEvent;

    /// <summary>Receives pointer-exit events; null until someone subscribes.</summary>
    public Action<PointerEventData>? OnPointerEventExitEvent;

    /// <summary>Receives the begin of a drag; null until someone subscribes.</summary>
    public Action<PointerEventData>? OnBeginDragEvent;

    /// <summary>Receives clicks; null until someone subscribes.</summary>
    public Action<PointerEventData>? OnPointerClickEvent;

    /// <summary>Receives every drag step; null until someone subscribes.</summary>
    public Action<PointerEventData>? OnDragEvent;

    /// <summary>Receives the end of a drag; null until someone subscribes.</summary>
    public Action<PointerEventData>? OnEndDragEvent;

    /// <summary>The relay on <paramref name="obj"/>: the existing one, else a new one.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="obj"/> is null.</exception>
    public static Event_OnEngineEvent Add(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<Event_OnEngineEvent>() ?? obj.AddComponent<Event_OnEngineEvent>();
    }

    /// <summary>Called by the UI event system; forwards to <see cref="OnPointerEventUpEvent"/>.</summary>
    public void OnPointerUp(PointerEventData eventData) => OnPointerEventUpEvent?.Invoke(eventData);

    /// <summary>Called by the UI event system; forwards to <see cref="OnPointerEnterEvent"/>.</summary>
    public void OnPointerEnter(PointerEventData eventData) => OnPointerEnterEvent?.Invoke(eventData);

    /// <summary>Called by the UI event system; forwards to <see cref="OnPointerEventExitEvent"/>.</summary>
    public void OnPointerExit(PointerEventData eventData) => OnPointerEventExitEvent?.Invoke(eventData);

    /// <summary>Called by the UI event system; forwards to <see cref="OnBeginDragEvent"/>.</summary>
    public void OnBeginDrag(PointerEventData eventData) => OnBeginDragEvent?.Invoke(eventData);

    /// <summary>Called by the UI event system; forwards to <see cref="OnPointerClickEvent"/>.</summary>
    public void OnPointerClick(PointerEventData eventData) => OnPointerClickEvent?.Invoke(eventData);

    /// <summary>Called by the UI event system; forwards to <see cref="OnDragEvent"/>.</summary>
    public void OnDrag(PointerEventData eventData) => OnDragEvent?.Invoke(eventData);

    /// <summary>Called by the UI event system; forwards to <see cref="OnEndDragEvent"/>.</summary>
    public void OnEndDrag(PointerEventData eventData) => OnEndDragEvent?.Invoke(eventData);
}
