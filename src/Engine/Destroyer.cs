/*
 * Queues engine objects for destruction and tears them down with their hooks. Schedule puts a
 * target in the end-of-frame queue or, given a delay, in a timed list that PromoteDue later drains
 * into that queue. ProcessPending then passes each queued target to DestroyNow, which handles a
 * whole object subtree or a single component. Hooks may request more destruction at any point, so
 * the loops run over indices or private snapshots.
 */
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Timing;

namespace Tavo.Engine;

/// <summary>Deferred and delayed destruction. Destroy takes effect at the end of the frame.</summary>
internal sealed class Destroyer
{
    private readonly EngineRuntime _runtime;
    private readonly List<EngineObject> _pending = new(64);
    private readonly List<(EngineObject Target, double Due)> _timed = new(16);
    /// <summary>
    /// Scratch for CollectSubtree, copied out before any hook runs because a nested destroy refills
    /// it.
    /// </summary>
    private readonly List<SceneObject> _subtree = new(64);

    // Snapshots the hooks cannot disturb, reused (a hook may destroy again, so one per depth): a destroy allocates nothing once warm.
    private readonly Stack<List<SceneObject>> _spareObjects = new();
    private readonly Stack<List<Component>> _spareComponents = new();

    public Destroyer(EngineRuntime runtime) => _runtime = runtime;

    public void Schedule(EngineObject target, float delay)
    {
        if (target is Transform)
        {
            EngineLog.LogError($"A Transform cannot be destroyed on its own ('{target.Name}'); destroy its object.");
            return;
        }

        // Zero, negative, NaN and infinite delays fail this test and go to the end-of-frame queue.
        // A timed target is not marked pending, so it can be listed more than once.
        if (delay > 0f && float.IsFinite(delay))
        {
            _timed.Add((target, _runtime.Clock.GameTimeDouble + delay));
            return;
        }

        if (target.DestroyPending)
        {
            return;
        }

        target.DestroyPending = true;
        _pending.Add(target);
    }

    /// <summary>Moves delayed destroys that are due into the end-of-frame queue.</summary>
    public void PromoteDue(Clock clock)
    {
        if (_timed.Count == 0)
        {
            return;
        }

        var now = clock.GameTimeDouble;
        for (var i = 0; i < _timed.Count; i++)
        {
            var (target, due) = _timed[i];
            // The small tolerance keeps rounding in the summed time from pushing a destroy to a
            // later call.
            if (due <= now + 1e-9)
            {
                // Removal shifts the next entry into this slot, so the index steps back to visit
                // it.
                _timed.RemoveAt(i--);
                Schedule(target, 0f);
            }
        }
    }

    /// <summary>Destroys everything queued, including what OnDestroy hooks queue meanwhile.</summary>
    public void ProcessPending()
    {
        // Hooks can append while this runs; an index loop picks those entries up, where foreach
        // would throw.
        for (var i = 0; i < _pending.Count; i++)
        {
            var target = _pending[i];
            target.DestroyPending = false;
            DestroyNow(target);
        }

        _pending.Clear();
    }

    public int PendingCount => _pending.Count + _timed.Count;

    public void DestroyNow(EngineObject target)
    {
        // Repeated requests end here, such as a component queued separately from an object that
        // has already taken it down.
        if (target.IsDestroyed)
        {
            return;
        }

        switch (target)
        {
            case SceneObject o:
                DestroyObject(o);
                break;
            case Transform:
                EngineLog.LogError($"A Transform cannot be destroyed on its own ('{target.Name}'); destroy its object.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (!c.IsAttached)
        {
            c.IsDestroyed = true;
            return;
        }

        var owner = c.SceneObject;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            if (b.ActiveAndEnabled)
            {
                // Lowered before the hook so OnDisable sees the behaviour as inactive and a nested
                // destroy does not call it twice.
                b.ActiveAndEnabled = false;
                b.CallOnDisable();
            }

            // A behaviour whose Awake never ran gets no OnDestroy either.
            if (b.Awoken)
            {
                b.CallOnDestroy();
            }

            _runtime.Lifecycle.OnBehaviourRemoved(b);
        }

        c.OnDetached();
        c.IsDestroyed = true;
        owner.RemoveComponentInstance(c);
    }

    private void DestroyObject(SceneObject root)
    {
        _subtree.Clear();
        CollectSubtree(root);
        var objects = _spareObjects.Count > 0 ? _spareObjects.Pop() : new List<SceneObject>();
        var comps = _spareComponents.Count > 0 ? _spareComponents.Pop() : new List<Component>();
        objects.AddRange(_subtree);
        _subtree.Clear();
        try
        {
            // Disable, then destroy hooks, then engine-side teardown, so OnDestroy still sees a whole tree.
            foreach (var o in objects)
            {
                // Each pass takes a fresh snapshot, so components that earlier hooks added or
                // removed are accounted for.
                Snapshot(o, comps);
                foreach (var c in comps)
                {
                    if (c is Behaviour b)
                    {
                        b.StopAllRoutines();
                        if (b.ActiveAndEnabled)
                        {
                            b.ActiveAndEnabled = false;
                            b.CallOnDisable();
                        }
                    }
                }
            }

            foreach (var o in objects)
            {
                Snapshot(o, comps);
                foreach (var c in comps)
                {
                    // An earlier hook may have destroyed this component after the snapshot was
                    // taken.
                    if (c is Behaviour { Awoken: true } b && !b.IsDestroyed)
                    {
                        b.CallOnDestroy();
                    }
                }
            }

            var parent = root.Transform.Parent;
            // Done after the OnDestroy pass, so those hooks can still reach the parent.
            parent?.DetachChildForDestroy(root.Transform);
            _runtime.Scene.RemoveRoot(root);
            foreach (var o in objects)
            {
                Snapshot(o, comps);
                foreach (var c in comps)
                {
                    if (c is Behaviour b)
                    {
                        // Repeated because the object still counts as active during the hooks, so
                        // OnDisable or OnDestroy could have started new routines.
                        b.StopAllRoutines();
                        _runtime.Lifecycle.OnBehaviourRemoved(b);
                    }

                    c.OnDetached();
                    c.IsDestroyed = true;
                }

                o.ActiveInHierarchy = false;
                o.IsDestroyed = true;
                _runtime.Objects.Remove(o);
            }
        }
        finally
        {
            // Emptied even when teardown throws, so the spare lists keep no destroyed objects
            // alive.
            objects.Clear();
            comps.Clear();
            _spareObjects.Push(objects);
            _spareComponents.Push(comps);
        }
    }

    private static void Snapshot(SceneObject o, List<Component> into)
    {
        into.Clear();
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            into.Add(list[i]);
        }
    }

    private void CollectSubtree(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // Parents are added before their children, so hooks run from the root downwards.
        _subtree.Add(o);
        foreach (var child in o.Transform.Children)
        {
            CollectSubtree(child.SceneObject);
        }
    }

    /// <summary>
    /// Drops queued and delayed requests without destroying their targets or running hooks.
    /// </summary>
    public void Clear()
    {
        _pending.Clear();
        _timed.Clear();
    }
}
