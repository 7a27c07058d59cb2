namespace Tavo.Engine;

/// <summary>A part attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _owner?.Name ?? string.Empty;
        set
        {
            if (_owner != null)
            {
                _owner.Name = value;
            }
        }
    }

    internal bool IsAttached => _owner != null;

    internal void Attach(SceneObject owner) => _owner = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component!);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called by the engine when the component is added (before any behaviour hook).</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Engine-side teardown after the behaviour hooks ran; subsystems unregister here.</summary>
    internal virtual void OnDetached()
    {
    }

    /// <summary>The active state of the owner's hierarchy changed.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }
}
