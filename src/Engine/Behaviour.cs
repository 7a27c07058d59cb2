using System.Collections;
using System.Reflection;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Physics;
using Tavo.Engine.Routines;

namespace Tavo.Engine;

/// <summary>
/// A component with lifecycle hooks. The engine calls, in order: <see cref="Awake"/> (inside
/// instantiate/add, once the object is active), <see cref="OnEnable"/>, <see cref="Start"/> (before the
/// first frame it takes part in), <see cref="FixedUpdate"/> each physics step, contact and trigger hooks,
/// <see cref="Update"/>, <see cref="LateUpdate"/>, <see cref="OnDrawGizmos"/> (only while debug drawing is
/// on, see <see cref="Rendering.DebugDraw"/>), <see cref="OnGUI"/>, and at the end
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/>. Overrides never need to call the base.
/// An exception thrown by a hook is logged and does not stop the frame.
/// </summary>
public abstract class Behaviour : Component
{
    private static int _listenerVersion;
    private bool _activeAndEnabled;

    private bool _enabled = true;
    private List<Routine>? _routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached && !IsDestroyed)
            {
                EngineRuntime.Require().Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => ActiveAndEnabled;

    internal bool ActiveAndEnabled
    {
        get => _activeAndEnabled;
        set
        {
            if (_activeAndEnabled != value)
            {
                _activeAndEnabled = value;
                Interlocked.Increment(ref _listenerVersion);
            }
        }
    }

    /// <summary>Bumped whenever any behaviour starts or stops running, so that a cached list of who listens can tell it is stale.</summary>
    internal static int ListenerVersion => Volatile.Read(ref _listenerVersion);

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal HookMask Hooks { get; set; }

    /// <summary>True once Start has run and the behaviour is active: frame hooks run.</summary>
    internal bool Ticking => ActiveAndEnabled && Started;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    /// <summary>A solid collider of this object (or of its body) started touching another.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Once per physics step while the contact lasts.</summary>
    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A collider entered a trigger, or this object's collider entered another's trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Once per physics step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    /// <summary>Draws debug shapes through <see cref="Rendering.DebugDraw"/>; called every frame only while debug drawing is on.</summary>
    protected virtual void OnDrawGizmos()
    {
    }

    protected virtual void OnGUI()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Starts a frame-spread routine; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runtime = EngineRuntime.Require();
        if (IsDestroyed || DestroyPending || !IsAttached || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.LogWarning($"Routine not started: '{Name}' is inactive or destroyed.");
            return Routine.Finished;
        }

        var r = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(r);
        runtime.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }

        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines == null)
        {
            return;
        }

        foreach (var r in _routines)
        {
            r.Stop();
        }

        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    internal void CallAwake() => Guard(this, static b => b.Awake());

    internal void CallOnEnable() => Guard(this, static b => b.OnEnable());

    internal void CallStart() => Guard(this, static b => b.Start());

    internal void CallFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallOnCollisionEnter(Collision c)
    {
        try
        {
            OnCollisionEnter(c);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallOnCollisionStay(Collision c)
    {
        try
        {
            OnCollisionStay(c);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallOnCollisionExit(Collision c)
    {
        try
        {
            OnCollisionExit(c);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallOnTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallOnTriggerStay(Collider other)
    {
        try
        {
            OnTriggerStay(other);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallOnTriggerExit(Collider other)
    {
        try
        {
            OnTriggerExit(other);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallOnGUI() => Guard(this, static b => b.OnGUI());

    internal void CallOnDrawGizmos() => Guard(this, static b => b.OnDrawGizmos());

    internal void CallOnApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallOnApplicationFocus(bool focused)
    {
        try
        {
            OnApplicationFocus(focused);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    internal void CallOnApplicationQuit() => Guard(this, static b => b.OnApplicationQuit());

    internal void CallOnDisable() => Guard(this, static b => b.OnDisable());

    internal void CallOnDestroy() => Guard(this, static b => b.OnDestroy());

    private static void Guard(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    [Flags]
    internal enum HookMask
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
        OnGUI = 8,
        Pause = 16,
        Quit = 32,
        Focus = 64,
        Collision = 128,
        Trigger = 256,
        Gizmos = 512,
    }

    private static readonly Dictionary<Type, HookMask> _hookCache = new();
    private static readonly object _hookLock = new();

    /// <summary>Which per-frame hooks a type overrides, so the loop only visits behaviours that need it.</summary>
    internal static HookMask HooksOf(Type type)
    {
        lock (_hookLock)
        {
            if (_hookCache.TryGetValue(type, out var mask))
            {
                return mask;
            }

            mask = HookMask.None;
            if (Overrides(type, nameof(FixedUpdate)))
            {
                mask |= HookMask.FixedUpdate;
            }

            if (Overrides(type, nameof(Update)))
            {
                mask |= HookMask.Update;
            }

            if (Overrides(type, nameof(LateUpdate)))
            {
                mask |= HookMask.LateUpdate;
            }

            if (Overrides(type, nameof(OnGUI)))
            {
                mask |= HookMask.OnGUI;
            }

            if (Overrides(type, nameof(OnDrawGizmos)))
            {
                mask |= HookMask.Gizmos;
            }

            if (Overrides(type, nameof(OnApplicationPause)))
            {
                mask |= HookMask.Pause;
            }

            if (Overrides(type, nameof(OnApplicationFocus)))
            {
                mask |= HookMask.Focus;
            }

            if (Overrides(type, nameof(OnApplicationQuit)))
            {
                mask |= HookMask.Quit;
            }

            if (Overrides(type, nameof(OnCollisionEnter)) || Overrides(type, nameof(OnCollisionStay)) || Overrides(type, nameof(OnCollisionExit)))
            {
                mask |= HookMask.Collision;
            }

            if (Overrides(type, nameof(OnTriggerEnter)) || Overrides(type, nameof(OnTriggerStay)) || Overrides(type, nameof(OnTriggerExit)))
            {
                mask |= HookMask.Trigger;
            }

            _hookCache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
