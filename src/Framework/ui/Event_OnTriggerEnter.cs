using Tavo.Engine;
using Tavo.Engine.Physics;

/// <summary>
/// Passes the trigger contacts of its object to callback fields. The engine has 3D physics only, so
/// the 2D field is kept for callers but never called.
/// </summary>
public class Event_OnTriggerEnter : Behaviour
{
    public Action<Collider>? OnTriggerEnter2DAction;
    public Action<Collider>? OnTriggerEnterAction;
    public Action<Collider>? OnTriggerStayAction;
    public Action<Collider>? OnTriggerExitAction;

    /// <summary>The trigger relay on <paramref name="obj"/>: the existing one, else a new one.</summary>
    public static Event_OnTriggerEnter Add(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<Event_OnTriggerEnter>() ?? obj.AddComponent<Event_OnTriggerEnter>();
    }

    protected override void OnTriggerEnter(Collider other) => OnTriggerEnterAction?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => OnTriggerStayAction?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => OnTriggerExitAction?.Invoke(other);

    protected override void OnDestroy()
    {
        OnTriggerEnter2DAction = null;
        OnTriggerEnterAction = null;
        OnTriggerStayAction = null;
        OnTriggerExitAction = null;
    }
}
