/*
 * Sorts behaviours into per-hook lists and moves them through Awake, OnEnable, Start and
 * OnDisable. OnComponentAdded registers a new behaviour, then activates it or, between Hold and
 * Release, parks it until the outermost Release. RefreshActive recomputes activity down a subtree
 * and OnEnabledChanged reacts to one behaviour's flag; both lead to Activate or Deactivate.
 * Activate queues a first Start, which waits for RunPendingStarts. Flags on the behaviour itself
 * (Awoken, ActiveAndEnabled, StartQueued, Started) keep nested or repeated calls from running a
 * step twice.
 */
namespace Tavo.Engine;

/// <summary>Activation, enabling and the per-frame hook lists of every behaviour.</summary>
internal sealed class Lifecycle
{
    private readonly List<Behaviour> _pendingStart = new(256);
    private readonly List<Component> _held = new(256);
    private readonly List<SceneObject> _changed = new(64);
    /// <summary>
    /// A stack, because a hook may call RefreshActive again while an outer call is still walking
    /// its list; each nesting level takes its own list and gives it back.
    /// </summary>
    private readonly Stack<List<SceneObject>> _spareChanged = new();
    private int _holdDepth;

    public BehaviourList All { get; } = new();

    public BehaviourList FixedUpdate { get; } = new();

    public BehaviourList Update { get; } = new();

    public BehaviourList LateUpdate { get; } = new();

    public BehaviourList Gui { get; } = new();

    public BehaviourList Gizmos { get; } = new();

    public BehaviourList Pause { get; } = new();

    public BehaviourList Focus { get; } = new();

    public BehaviourList Quit { get; } = new();

    /// <summary>
    /// Holds back Awake/OnEnable while a hierarchy is being built, so they run once every object and
    /// field exists; the outermost release runs them in hierarchy order.
    /// </summary>
    public void Hold() => _holdDepth++;

    public void Release()
    {
        if (_holdDepth == 0)
        {
            return;
        }

        // After Hold, Hold, the first Release leaves the depth at 1 and activates nothing; the
        // second brings it to 0 and goes on.
        if (--_holdDepth > 0)
        {
            return;
        }

        // Copy first: Awake may build more hierarchies.
        var held = _held.ToArray();
        _held.Clear();
        foreach (var c in held)
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                Activate(b);
            }
        }
    }

    public void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b)
        {
            return;
        }

        // The mask is kept on the behaviour because OnBehaviourRemoved reads it to find the same
        // lists again. A mask of Update and Quit puts b in All, Update and Quit. Membership
        // follows the type, so inactive and held behaviours are listed too.
        b.Hooks = Behaviour.HooksOf(b.GetType());
        All.Add(b);
        if ((b.Hooks & Behaviour.HookMask.FixedUpdate) != 0)
        {
            FixedUpdate.Add(b);
        }

        if ((b.Hooks & Behaviour.HookMask.Update) != 0)
        {
            Update.Add(b);
        }

        if ((b.Hooks & Behaviour.HookMask.LateUpdate) != 0)
        {
            LateUpdate.Add(b);
        }

        if ((b.Hooks & Behaviour.HookMask.OnGUI) != 0)
        {
            Gui.Add(b);
        }

        if ((b.Hooks & Behaviour.HookMask.Gizmos) != 0)
        {
            Gizmos.Add(b);
        }

        if ((b.Hooks & Behaviour.HookMask.Pause) != 0)
        {
            Pause.Add(b);
        }

        if ((b.Hooks & Behaviour.HookMask.Focus) != 0)
        {
            Focus.Add(b);
        }

        if ((b.Hooks & Behaviour.HookMask.Quit) != 0)
        {
            Quit.Add(b);
        }

        if (_holdDepth > 0)
        {
            _held.Add(b);
            return;
        }

        Activate(b);
    }

    /// <summary>
    /// Leaves _held and _pendingStart alone: Release and RunPendingStarts skip destroyed entries
    /// when they drain them.
    /// </summary>
    public void OnBehaviourRemoved(Behaviour b)
    {
        All.Remove(b);
        var h = b.Hooks;
        if ((h & Behaviour.HookMask.FixedUpdate) != 0)
        {
            FixedUpdate.Remove(b);
        }

        if ((h & Behaviour.HookMask.Update) != 0)
        {
            Update.Remove(b);
        }

        if ((h & Behaviour.HookMask.LateUpdate) != 0)
        {
            LateUpdate.Remove(b);
        }

        if ((h & Behaviour.HookMask.OnGUI) != 0)
        {
            Gui.Remove(b);
        }

        if ((h & Behaviour.HookMask.Gizmos) != 0)
        {
            Gizmos.Remove(b);
        }

        if ((h & Behaviour.HookMask.Pause) != 0)
        {
            Pause.Remove(b);
        }

        if ((h & Behaviour.HookMask.Focus) != 0)
        {
            Focus.Remove(b);
        }

        if ((h & Behaviour.HookMask.Quit) != 0)
        {
            Quit.Remove(b);
        }
    }

    /// <summary>Awake (once) and OnEnable for a behaviour whose object is active.</summary>
    private void Activate(Behaviour b)
    {
        if (!b.SceneObject.ActiveInHierarchy || b.IsDestroyed)
        {
            return;
        }

        if (!b.Awoken)
        {
            // Set before the call, so an Awake that leads back here cannot run Awake a second
            // time.
            b.Awoken = true;
            b.CallAwake();
            // Awake may have destroyed b or switched its object off, and then OnEnable must not
            // follow. Awoken stays true, so a later activation goes straight to OnEnable.
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (b.Enabled && !b.ActiveAndEnabled)
        {
            // Raised before the call, so an OnEnable that disables b again gets past the check in
            // Deactivate and receives its OnDisable.
            b.ActiveAndEnabled = true;
            b.CallOnEnable();
            QueueStart(b);
        }
    }

    private void Deactivate(Behaviour b)
    {
        // Pairs OnDisable with OnEnable: a behaviour that was not enabled, or is already disabled,
        // gets no call.
        if (!b.ActiveAndEnabled)
        {
            return;
        }

        b.ActiveAndEnabled = false;
        b.CallOnDisable();
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (_holdDepth > 0 && !b.Awoken)
        {
            // Still being built; the release activates it with its final flag.
            return;
        }

        if (!b.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            Activate(b);
        }
        else
        {
            Deactivate(b);
        }
    }

    /// <summary>Recomputes the hierarchy's active state under <paramref name="root"/> and runs the hooks.</summary>
    public void RefreshActive(SceneObject root)
    {
        _changed.Clear();
        Collect(root, root.Transform.Parent == null || root.Transform.Parent.SceneObject.ActiveInHierarchy);
        if (_changed.Count == 0)
        {
            return;
        }

        // Hooks may change the hierarchy again; work on a copy (reused, so toggling allocates nothing).
        var changed = _spareChanged.Count > 0 ? _spareChanged.Pop() : new List<SceneObject>();
        changed.AddRange(_changed);
        _changed.Clear();
        try
        {
            RunActiveHooks(changed);
        }
        finally
        {
            changed.Clear();
            _spareChanged.Push(changed);
        }
    }

    private void RunActiveHooks(List<SceneObject> changed)
    {
        foreach (var o in changed)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Behaviour b)
                {
                    // Reads the state as it is now, not as it was when collected, since an earlier
                    // hook may have toggled the object again.
                    if (o.ActiveInHierarchy)
                    {
                        // Release activates it once the hierarchy is complete; Awake here would
                        // come too early.
                        if (_holdDepth > 0 && !b.Awoken)
                        {
                            continue;
                        }

                        Activate(b);
                    }
                    else
                    {
                        // Routines die with their object's activity.
                        b.StopAllRoutines();
                        Deactivate(b);
                    }
                }

                c.OnHierarchyActiveChanged(o.ActiveInHierarchy);
            }
        }
    }

    private void Collect(SceneObject o, bool parentActive)
    {
        // The whole subtree's flags are settled before RefreshActive runs a hook. Objects are
        // listed parent before child, and only when their state flips: switching a parent on does
        // not list a child whose own ActiveSelf is false.
        var now = parentActive && o.ActiveSelf;
        if (now != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = now;
            _changed.Add(o);
        }

        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).SceneObject, now);
        }
    }

    private void QueueStart(Behaviour b)
    {
        // Start runs once, and StartQueued keeps a behaviour that is switched off and on before
        // its first frame from being listed twice.
        if (b.Started || b.StartQueued)
        {
            return;
        }

        b.StartQueued = true;
        _pendingStart.Add(b);
    }

    /// <summary>Runs Start for every behaviour waiting for its first frame, in the order they were enabled.</summary>
    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Loops by index because a Start may enable other behaviours; those are appended to the
        // list and started in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started)
            {
                continue;
            }

            if (!b.ActiveAndEnabled)
            {
                // Disabled before its first frame: it is queued again when enabled.
                continue;
            }

            // Set before the call, so a Start that toggles its own behaviour does not queue it
            // again.
            b.Started = true;
            b.CallStart();
        }

        _pendingStart.Clear();
    }

    /// <summary>
    /// A new hook list needs a line here as well as in OnComponentAdded and OnBehaviourRemoved.
    /// </summary>
    public void Compact()
    {
        All.Compact();
        FixedUpdate.Compact();
        Update.Compact();
        LateUpdate.Compact();
        Gui.Compact();
        Gizmos.Compact();
        Pause.Compact();
        Focus.Compact();
        Quit.Compact();
    }
}
