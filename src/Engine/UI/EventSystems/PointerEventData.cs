using System.Numerics;
using Tavo.Engine.Cameras;

namespace Tavo.Engine.UI.EventSystems;

/// <summary>The state of one pointer (finger) as events are delivered for it.</summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem? EventSystem { get; }

    /// <summary>The finger id (0 is the mouse on the desktop).</summary>
    public int PointerId { get; set; }

    /// <summary>Screen position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The object the pointer is over (the top-most hit).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (or that would take the click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit when pressed, whether or not it handles the press.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast;

    public RaycastResult PointerPressRaycast;

    /// <summary>The object currently under the pointer (from the current ray cast).</summary>
    public SceneObject? CurrentObject => PointerCurrentRaycast.SceneObject;

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    /// <summary>The camera of the caster that hit the pressed object.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>Whether the finger is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>Objects that received the enter event and have not yet received the exit.</summary>
    public List<SceneObject> Hovered { get; } = new(8);

    public override string ToString() => $"Pointer {PointerId} at {Position} (delta {Delta}) over {PointerEnter?.Name ?? "nothing"}";
}
