using Tavo.Engine;
using Tavo.Engine.Physics;

/// <summary>
/// Passes the trigger contacts of its object to callback fields. The engine has 3D physics only, so
/// the 2D field is kept for callers but never called.
/// </summary>
#pragma warning disable CA1050 // Global namespace: a fixed framework name that scene objects' code uses unqualified
public class Event_OnTriggerEnter : Behaviour
{
    /// <summary>Kept for callers of 2D triggers; never called, as the engine has no 2D physics.</summary>
    public Action<Collider>? OnTriggerEnter2DAction;

    /// <summary>Gets the other collider when a trigger is entered; null until someone subscribes.</summary>
    public Action<Collider>? OnTriggerEnterAction;

    /// <summary>Gets the other collider every physics step it stays in a trigger; null until someone subscribes.</summary>
    public Action<Collider>? OnTriggerStayAction;

    /// <summary>Gets the other collider when it leaves a trigger; null until someone subscribes.</summary>
    public Action<Collider>? OnTriggerExitAction;

    /// <summary>The trigger relay on <paramref name="obj"/>: the existing one, else a new one.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="obj"/> is null.</exception>
    public static Event_OnTriggerEnter Add(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<Event_OnTriggerEnter>() ?? obj.AddComponent<Event_OnTriggerEnter>();
    }

    /// <summary>Forwards to <see cref="OnTriggerEnterAction"/>.</summary>
    protected override void OnTriggerEnter(Collider other) => OnTriggerEnterAction?.Invoke(other);

    /// <summary>Forwards to <see cref="OnTriggerStayAction"/>.</summary>
    protected override void OnTriggerStay(Collider other) => OnTriggerStayAction?.Invoke(other);

    /// <summary>Forwards to <see cref="OnTriggerExitAction"/>.</summary>
    protected override void OnTriggerExit(Collider other) => OnTriggerExitAction?.Invoke(other);

    /// <summary>Clears all four callback fields.</summary>
    protected override void OnDestroy()
    {
        OnTriggerEnter2DAction = null;
        OnTriggerEnterAction = null;
        OnTriggerStayAction = null;
        OnTriggerExitAction = null;
    }
}
