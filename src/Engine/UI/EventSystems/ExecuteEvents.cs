/*
 * Routes a pointer event to the components that implement the matching handler interface. A caller
 * passes one of the delegates to Execute for a single object, or to ExecuteHierarchy, which finds
 * the nearest able object with GetEventHandler and runs Execute on that one alone. Execute and
 * CanHandle both filter through CanReceive, so search and delivery agree on which components count
 * as live. No state is kept between calls.
 */
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.UI.EventSystems;

/// <summary>Delivers a pointer event to the handlers on an object, or on the first object up its hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Each delegate pairs a handler interface with its method, so passing one lets T be inferred
    /// and keeps the search and the call in step. They capture nothing and are created once, so
    /// sending an event allocates no delegate.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);

    /// <summary>Calls every live handler of <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        var handled = false;
        var comps = target.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !CanReceive(comps[i]))
            {
                continue;
            }

            // Set before the call, so a handler that throws still counts as having handled the
            // event.
            handled = true;
            try
            {
                functor(handler, data);
            }
            catch (Exception ex)
            {
                // A failing handler is logged and the loop goes on to the remaining components.
                EngineLog.LogException(ex);
            }

            // A handler may destroy its own object; the components after it then get nothing.
            if (target.IsDestroyed)
            {
                break;
            }
        }

        return handled;
    }

    /// <summary>Delivers to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData data, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, data, functor);
        }

        // Returned even if the handler threw or destroyed the object during delivery, so it may no
        // longer be alive.
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with a live handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || root.IsDestroyed)
        {
            return null;
        }

        // The search begins at root itself. An object whose only handlers are disabled is passed
        // over, and its parent gets the chance.
        for (var t = root.Transform; t != null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && CanReceive(comps[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A Behaviour must also be active and enabled; other components have no such test and count
    /// until destroyed.
    /// </summary>
    private static bool CanReceive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
