using System.Numerics;
using Tavo.Engine.Input;

namespace Tavo.Engine.UI.EventSystems;

/// <summary>
/// Turns touches into pointer events. Each frame, before any behaviour updates, every touch is ray cast
/// against the UI (front-most first, by canvas sorting order then hierarchy) and the other casters (3D
/// objects), and enter, exit, down, up, click, begin-drag, drag and end-drag are delivered.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private const int MaxPointers = 10;
    private readonly PointerEventData?[] _pointers = new PointerEventData?[MaxPointers];
    private readonly List<RaycastResult> _results = new(16);
    private readonly bool[] _seen = new bool[MaxPointers];
    private readonly bool[] _pressedThisFrame = new bool[MaxPointers];
    private readonly bool[] _liftedOver = new bool[MaxPointers];

    /// <summary>The event system that processes input (the first one enabled).</summary>
    public static EventSystem? Current => UISystem.Current?.CurrentEventSystem;

    /// <summary>Pixels a pointer must travel from its press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds between two presses that count as one multi-click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>
    /// Whether finger <paramref name="pointerId"/> (the mouse for -1 or 0) is over a UI element. A lifted
    /// finger is over nothing, except that one pressed and lifted within this frame answers for the
    /// place it tapped until the frame ends, so a quick tap on a button is not also a tap beside it.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        var data = GetPointerData(pointerId < 0 ? 0 : pointerId);
        return data is not null && data.PointerCurrentRaycast.IsUI && data.PointerCurrentRaycast.IsValid;
    }

    /// <summary>The last event data of a finger, or null when it was never seen.</summary>
    public PointerEventData? GetPointerData(int pointerId) =>
        (uint)pointerId < MaxPointers ? _pointers[pointerId] : null;

    /// <summary>Everything under <paramref name="data"/>'s position, UI first (front-most first), then 3D by distance.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        var ui = UISystem.Current;
        if (ui is null)
        {
            return;
        }

        ui.RaycastGraphics(data.Position, results);
        var uiCount = results.Count;
        var casters = ui.Raycasters;
        for (var i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (c is GraphicRaycaster || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Raycast(data, results);
        }

        // 3D hits after the UI, nearest first (insertion sort: short lists, no allocation).
        for (var i = uiCount + 1; i < results.Count; i++)
        {
            var r = results[i];
            var j = i - 1;
            while (j >= uiCount && results[j].Distance > r.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = r;
        }
    }

    protected override void OnEnable() => UISystem.Require().Register(this);

    protected override void OnDisable()
    {
        // Lift every held pointer so that drags end and nothing stays pressed.
        for (var i = 0; i < MaxPointers; i++)
        {
            var data = _pointers[i];
            if (data is not null && data.IsPressed)
            {
                Release(data, null);
                EnterExit(data, null);
            }
        }

        UISystem.Current?.Unregister(this);
    }

    internal static void RegisterRaycaster(BaseRaycaster caster) => UISystem.Require().Register(caster);

    internal static void UnregisterRaycaster(BaseRaycaster caster) => UISystem.Current?.Unregister(caster);

    /// <summary>One pass over the frame's touches.</summary>
    internal void Process(InputState input, float now)
    {
        Array.Clear(_seen);
        Array.Clear(_pressedThisFrame);
        for (var i = 0; i < MaxPointers; i++)
        {
            if (_liftedOver[i] && _pointers[i] is { } lifted)
            {
                lifted.PointerCurrentRaycast = default;
            }

            _liftedOver[i] = false;
        }

        var count = input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            if ((uint)touch.FingerId >= MaxPointers)
            {
                continue;
            }

            _seen[touch.FingerId] = true;
            ProcessTouch(touch, now);
        }

        if (!_seen[0] && input.PointerHovered)
        {
            Hover(input.PointerPosition);
        }

        for (var i = 0; i < MaxPointers; i++)
        {
            var data = _pointers[i];
            if (data is not null && !_seen[i] && data.IsPressed)
            {
                // The finger vanished without an end (input reset): treat it as lifted.
                Release(data, null);
                EnterExit(data, null);
            }
        }
    }

    private void ProcessTouch(in Touch touch, float now)
    {
        var data = _pointers[touch.FingerId] ??= new PointerEventData(this) { PointerId = touch.FingerId };
        data.Reset();
        data.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        RaycastAll(data, _results);
        data.PointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
        var current = data.PointerCurrentRaycast.SceneObject;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                EnterExit(data, current);
                Press(data, current, now);
                _pressedThisFrame[touch.FingerId] = true;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!data.IsPressed)
                {
                    // A lift with no press seen (a source that reports only the end): deliver the press first.
                    EnterExit(data, current);
                    Press(data, current, now);
                    _pressedThisFrame[touch.FingerId] = true;
                }

                Release(data, current);
                EnterExit(data, null);
                if (_pressedThisFrame[touch.FingerId])
                {
                    _liftedOver[touch.FingerId] = true;
                }
                else
                {
                    // A lifted finger is over nothing.
                    data.PointerCurrentRaycast = default;
                }

                break;
            default:
                EnterExit(data, current);
                Drag(data);
                break;
        }
    }

    /// <summary>The mouse moving with no button held: enter and exit only.</summary>
    private void Hover(Vector2 position)
    {
        var data = _pointers[0] ??= new PointerEventData(this) { PointerId = 0 };
        if (data.IsPressed)
        {
            return;
        }

        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        RaycastAll(data, _results);
        data.PointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
        EnterExit(data, data.PointerCurrentRaycast.SceneObject);
    }

    private void Press(PointerEventData data, SceneObject? current, float now)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.Delta = Vector2.Zero;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        var pressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (pressed is not null && pressed == data.PointerPress && now - data.ClickTime < MultiClickTime)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = current;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPressed)
        {
            return;
        }

        if (!data.Dragging)
        {
            var threshold = (float)PixelDragThreshold;
            if ((data.Position - data.PressPosition).LengthSquared() < threshold * threshold)
            {
                return;
            }

            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }

        if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
        {
            // A drag takes over from the press: the pressed object lets go and will not be clicked.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        if (data.Delta != Vector2.Zero)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
        }
    }

    private static void Release(PointerEventData data, SceneObject? current)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        }

        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        }

        data.IsPressed = false;
        data.EligibleForClick = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Exits the objects the pointer left and enters the new ones, up to their common ancestor.</summary>
    private static void EnterExit(PointerEventData data, SceneObject? target)
    {
        if (target is not null && target.IsDestroyed)
        {
            target = null;
        }

        if (ReferenceEquals(data.PointerEnter, target) && (target is not null || data.Hovered.Count == 0))
        {
            return;
        }

        var hovered = data.Hovered;
        // Leave every hovered object that is not an ancestor of (or) the new target, deepest first.
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            var h = hovered[i];
            if (target is not null && h.IsAlive && target.Transform.IsChildOf(h.Transform))
            {
                continue;
            }

            hovered.RemoveAt(i);
            if (h.IsAlive)
            {
                ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExit);
            }
        }

        data.PointerEnter = target;
        if (target is null)
        {
            return;
        }

        // Enter from the top down for the objects not yet hovered.
        var insertAt = hovered.Count;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (hovered.Contains(t.SceneObject))
            {
                break;
            }

            hovered.Insert(insertAt, t.SceneObject);
        }

        for (var i = insertAt; i < hovered.Count; i++)
        {
            ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.PointerEnter);
        }
    }
}
