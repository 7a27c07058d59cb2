/*
 * Turns registered canvases and their hierarchies into one flat back-to-front list of graphics,
 * and answers hit tests from that same list. FrameStart calls Refresh, which sizes root canvases,
 * runs layout groups and rebuilds the order if it is stale, and only then hands input to the
 * current event system. RebuildOrder makes one group per active sorting root, fills it through
 * Collect, sorts the groups and flattens them. Along the way it writes Hittable, EventCanvas,
 * Depth and SortingOrder onto the graphics, and RaycastGraphics relies on those values, so hits
 * reflect the last rebuild.
 */
using System.Numerics;
using Tavo.Engine.Hosting;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Engine.UI;

/// <summary>
/// The running engine's UI: at the start of each frame it fits root canvases to the screen, lays out
/// layout groups, brings the drawing order (canvases by sorting order, then hierarchy order) up to date and
/// lets the event system deliver the frame's pointer events. The order is rebuilt only when something it
/// depends on may have changed: the hierarchy or a sibling order, a behaviour starting or stopping (a graphic,
/// canvas or ray caster enabled, disabled, activated, added or destroyed), a canvas's sorting, or the set of
/// canvases and graphics.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<BaseRaycaster> _raycasters = new();
    private readonly List<EventSystem> _eventSystems = new();
    private readonly List<HorizontalLayoutGroup> _layouts = new();
    private readonly List<Group> _groups = new();
    /// <summary>
    /// Emptied groups waiting for reuse, so a rebuild keeps the capacity of their graphic lists
    /// instead of allocating again.
    /// </summary>
    private readonly List<Group> _groupPool = new();
    private readonly List<Graphic> _drawList = new(256);
    private EngineRuntime? _runtime;
    private bool _orderDirty = true;
    /// <summary>
    /// Hierarchy and listener versions seen by the last rebuild; OrderStale compares them with the
    /// live values.
    /// </summary>
    private int _orderHierarchy;
    private int _orderListeners;

    public static UISystem? Current => EngineRuntime.Current?.GetSystem<UISystem>();

    public override int Order => -100;

    /// <summary>Graphics in drawing order as of the last pass (back to front).</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal List<BaseRaycaster> Raycasters => _raycasters;

    public EventSystem? CurrentEventSystem
    {
        get
        {
            // The first active entry in registration order wins, so further active event systems
            // receive no events from FrameStart.
            foreach (var e in _eventSystems)
            {
                if (e.IsActiveAndEnabled)
                {
                    return e;
                }
            }

            return null;
        }
    }

    public static UISystem Require()
    {
        var runtime = EngineRuntime.Require();
        var sys = runtime.GetOrAddSystem(static () => new UISystem());
        // Binds the runtime once; a later call keeps the one already stored.
        sys._runtime ??= runtime;
        return sys;
    }

    public override void FrameStart()
    {
        var runtime = _runtime ?? EngineRuntime.Current;
        if (runtime is null)
        {
            return;
        }

        // Must run before Process, so that pointer events are tested against this frame's layout
        // and order.
        Refresh(runtime.Screen.Width, runtime.Screen.Height);
        var es = CurrentEventSystem;
        es?.Process(runtime.Input, runtime.Clock.UnscaledTime);
    }

    /// <summary>Fits canvases to a screen of this size, lays out groups and rebuilds the drawing order.</summary>
    public void Refresh(int screenWidth, int screenHeight)
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas)
            {
                continue;
            }

            c.SceneObject.GetComponent<CanvasScaler>()?.Apply(screenWidth, screenHeight);
            c.UpdateRootArea(screenWidth, screenHeight);
        }

        for (var i = 0; i < _layouts.Count; i++)
        {
            if (_layouts[i].IsActiveAndEnabled)
            {
                _layouts[i].SetLayoutHorizontal();
            }
        }

        // Checked after the canvas and layout passes, so an order change they cause is picked up
        // in this same call.
        if (OrderStale())
        {
            RebuildOrder();
        }
    }

    /// <summary>The UI hits at a screen point, front-most first; only graphics under a canvas with a ray caster count.</summary>
    public void RaycastGraphics(Vector2 screenPoint, List<RaycastResult> results, Canvas? onlyCanvas = null)
    {
        // The list runs back to front, so walking it in reverse yields the front-most hit first
        // without sorting.
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            // A graphic may have been disabled or destroyed since the last rebuild and still be
            // listed, so its live state is tested again. Hittable also guarantees a non-null
            // EventCanvas, which the code below depends on.
            if (!g.Hittable || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled)
            {
                continue;
            }

            var eventCanvas = g.EventCanvas!;
            if (onlyCanvas is not null && !ReferenceEquals(eventCanvas, onlyCanvas))
            {
                continue;
            }

            var cam = eventCanvas.EventCamera;
            if (!g.Raycast(screenPoint, cam))
            {
                continue;
            }

            results.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Module = eventCanvas.SceneObject.GetComponent<GraphicRaycaster>(),
                Distance = 0f,
                SortingOrder = g.SortingOrder,
                Depth = g.Depth,
                ScreenPosition = screenPoint,
                WorldPosition = new Vector3(screenPoint, g.Transform.Position.Z),
                WorldNormal = -Vector3.UnitZ,
                IsUI = true,
            });
        }
    }

    /// <summary>Rebuilds <see cref="DrawList"/>: sorting groups by order, each in hierarchy order.</summary>
    public void RebuildOrder()
    {
        // The flag and versions are recorded before the walk, so a change made during it still
        // leaves the order stale and triggers another rebuild.
        _orderDirty = false;
        _orderHierarchy = HierarchyVersion();
        _orderListeners = Behaviour.ListenerVersion;
        foreach (var g in _groups)
        {
            g.Graphics.Clear();
            _groupPool.Add(g);
        }

        _groups.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // A canvas that is not a sorting root gets no group; its graphics are collected in the
            // group of the sorting root above it.
            if (!c.IsActiveAndEnabled || !c.IsSortingRoot)
            {
                continue;
            }

            Group group;
            if (_groupPool.Count > 0)
            {
                group = _groupPool[^1];
                _groupPool.RemoveAt(_groupPool.Count - 1);
            }
            else
            {
                group = new Group();
            }

            group.Canvas = c;
            group.Order = c.SortingOrder;
            group.Depth = DepthOf(c.Transform);
            group.Index = i;
            // The search goes upwards from the sorting root, so a canvas without its own enabled
            // caster can take hits through an ancestor's.
            var eventCanvas = NearestCasterCanvas(c.Transform);
            Collect(c.Transform, group, eventCanvas, true);
            // Insertion sort keeps equal orders in hierarchy depth, then registration order.
            var at = _groups.Count;
            // With groups of order 0 and 5 present, a deeper group of order 0 moves past the 5,
            // stops at the shallower 0 and lands between them.
            while (at > 0 && Compare(_groups[at - 1], group) > 0)
            {
                at--;
            }

            _groups.Insert(at, group);
        }

        _drawList.Clear();
        foreach (var g in _groups)
        {
            foreach (var graphic in g.Graphics)
            {
                // Depth counts across groups and does not restart: after a first group of three
                // graphics, the second group begins at 3.
                graphic.Depth = _drawList.Count;
                graphic.SortingOrder = g.Order;
                _drawList.Add(graphic);
            }
        }
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void Register(Canvas c)
    {
        AddOnce(_canvases, c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _orderDirty = true;
    }

    internal void Register(Graphic g)
    {
        AddOnce(_graphics, g);
        _orderDirty = true;
    }

    internal void Unregister(Graphic g)
    {
        _graphics.Remove(g);
        // The graphic stays in the draw list until the next rebuild; clearing this makes
        // RaycastGraphics skip it at once.
        g.Hittable = false;
        _orderDirty = true;
    }

    internal void Register(BaseRaycaster r)
    {
        AddOnce(_raycasters, r);
        _orderDirty = true;
    }

    internal void Unregister(BaseRaycaster r)
    {
        _raycasters.Remove(r);
        _orderDirty = true;
    }

    /// <summary>
    /// Event systems have no part in the drawing order, so registering one does not mark it stale.
    /// </summary>
    internal void Register(EventSystem e) => AddOnce(_eventSystems, e);

    internal void Unregister(EventSystem e) => _eventSystems.Remove(e);

    internal void Register(HorizontalLayoutGroup l) => AddOnce(_layouts, l);

    internal void Unregister(HorizontalLayoutGroup l) => _layouts.Remove(l);

    public override void Shutdown()
    {
        _canvases.Clear();
        _graphics.Clear();
        _raycasters.Clear();
        _eventSystems.Clear();
        _layouts.Clear();
        _drawList.Clear();
        _orderDirty = true;
    }

    private bool OrderStale() =>
        _orderDirty || _orderHierarchy != HierarchyVersion() || _orderListeners != Behaviour.ListenerVersion;

    private int HierarchyVersion() => (_runtime ?? EngineRuntime.Current)?.Objects.HierarchyVersion ?? 0;

    /// <summary>
    /// Registering twice keeps the first position, which matters because list position breaks ties
    /// between canvases and picks the current event system.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>
    /// Positive when a belongs in front of b. Order decides first, then depth, then registration
    /// index, which is unique among the groups of a rebuild, so no two of them compare equal.
    /// </summary>
    private static int Compare(Group a, Group b)
    {
        if (a.Order != b.Order)
        {
            return a.Order.CompareTo(b.Order);
        }

        if (a.Depth != b.Depth)
        {
            return a.Depth.CompareTo(b.Depth);
        }

        return a.Index.CompareTo(b.Index);
    }

    /// <summary>
    /// Number of ancestors: 0 for a transform without a parent, 2 for a grandchild of one.
    /// </summary>
    private static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    /// <summary>The nearest canvas at or above <paramref name="t"/> with an enabled graphic ray caster.</summary>
    private static Canvas? NearestCasterCanvas(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var caster = p.SceneObject.GetComponent<GraphicRaycaster>();
            // A disabled caster, or one on an object without a canvas, does not end the search; it
            // continues at the parent.
            if (caster is not null && caster.IsActiveAndEnabled)
            {
                var canvas = p.SceneObject.GetComponent<Canvas>();
                if (canvas is not null)
                {
                    return canvas;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Walks the subtree parent first and siblings in order, so children are drawn over their
    /// parent and later siblings over earlier ones. An inactive object cuts off its whole subtree.
    /// The event canvas is passed by value, so a change made for one branch does not leak into its
    /// siblings.
    /// </summary>
    private static void Collect(Transform t, Group group, Canvas? eventCanvas, bool isGroupRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.ComponentList;
        // The group root skips this check: its event canvas is already known, and an overriding
        // root would otherwise return here and leave its own group empty.
        if (!isGroupRoot)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas c && c.IsActiveAndEnabled)
                {
                    if (c.OverrideSorting)
                    {
                        // Its own sorting group, collected on its own.
                        return;
                    }

                    var caster = obj.GetComponent<GraphicRaycaster>();
                    if (caster is not null && caster.IsActiveAndEnabled)
                    {
                        eventCanvas = c;
                    }
                }
            }
        }

        // A separate pass after the canvas check, so graphics on the same object get the final
        // event canvas whatever the component order.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.Hittable = eventCanvas is not null;
                g.EventCanvas = eventCanvas;
                group.Graphics.Add(g);
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], group, eventCanvas, false);
        }
    }

    /// <summary>
    /// Working record of one sorting root during a rebuild. Instances are recycled, so RebuildOrder
    /// must set the canvas and sort keys each time and empty the list before pooling.
    /// </summary>
    private sealed class Group
    {
        public Canvas? Canvas;
        public int Order;
        public int Depth;
        public int Index;
        public readonly List<Graphic> Graphics = new(32);
    }
}
