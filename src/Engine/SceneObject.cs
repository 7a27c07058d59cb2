/*
 * Makes one node of the scene: its own list holds components, while parent and child links live in
 * its Transform. Effects go through the runtime: Scene keeps the root order, Objects answers the
 * static Find methods, and Lifecycle is told when components or active flags change. Lookups walk
 * the component list in the order added and skip destroyed entries; child searches recurse through
 * Transform.Children.
 */
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine;

/// <summary>
/// An object in the scene: a name, an active flag, a layer (0..31), a <see cref="Transform"/> and
/// components. Creating one adds it to the running engine's scene as a root.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "SceneObject")
        : this(name, EngineRuntime.Require())
    {
    }

    internal SceneObject(string name, EngineRuntime runtime)
    {
        Runtime = runtime;
        Name = name ?? string.Empty;
        // The transform goes into the list directly, not through AddComponentInstance, so it comes
        // first and gets neither OnAttached nor OnComponentAdded from here.
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        // A new object is a root with its own flag on, so no parent can switch it off. Set before
        // the scene and the registry receive the object.
        ActiveInHierarchy = true;
        runtime.Scene.AddRoot(this);
        runtime.Objects.Add(this);
    }

    internal EngineRuntime Runtime { get; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                EngineLog.LogError($"Layer {value} of '{Name}' is outside 0..31.");
                return;
            }

            if (_layer == value)
            {
                return;
            }

            _layer = value;
            // Raised after the field is set, so handlers read the new layer; setting the same
            // layer again raises nothing.
            LayerChanged?.Invoke(this);
        }
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Kept across scene loads (set on roots by <see cref="EngineObject.DontDestroyOnLoad"/>).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    internal event Action<SceneObject>? LayerChanged;

    /// <summary>
    /// Gives -1 for an object that has a parent, as it is not among the roots.
    /// </summary>
    internal int RootIndex => Runtime.Scene.IndexOfRoot(this);

    /// <summary>
    /// The live list, not a copy: adding or removing a component during a foreach makes the loop
    /// throw.
    /// </summary>
    internal IReadOnlyList<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        // Changes only this object's own flag; ActiveInHierarchy is left to RefreshActive.
        _activeSelf = value;
        Runtime.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Transform is refused because the constructor has already given the object its one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    /// <summary>Attaches a freshly made component; used by the template builder with lifecycle held back.</summary>
    internal void AddComponentInstance(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        // The order matters: the component is attached and listed before OnAttached, so that hook
        // can already find it with GetComponent; the lifecycle hears of it last.
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
        Runtime.Lifecycle.OnComponentAdded(c);
    }

    internal void RemoveComponentInstance(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // A destroyed component stays listed until RemoveComponentInstance takes it out, hence
            // the second test.
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// Searches depth first, this object before its children: with A holding B and C, and B holding
    /// D, the order is A, B, D, C. Without includeInactive, an inactive object closes its whole
    /// branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root, whether or not the objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first active object with this name, or the object at a '/'-separated path from a root.</summary>
    public static SceneObject? Find(string name) => EngineRuntime.Require().Objects.Find(name);

    /// <summary>A component of this type on an active object, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => EngineRuntime.Require().Objects.FindOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => EngineRuntime.Require().Objects.FindAllOfType<T>(includeInactive);

    /// <summary>
    /// Appends without clearing, since the recursive calls add to the same list; the public callers
    /// start with an empty one.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>
    /// Call once Transform.Parent holds the new parent, because root membership is read from it. A
    /// former child joins at the end of the roots. The active state is refreshed as the new parent
    /// may be inactive.
    /// </summary>
    internal void OnParentChanged()
    {
        var scene = Runtime.Scene;
        if (Transform.Parent == null)
        {
            scene.AddRoot(this);
        }
        else
        {
            scene.RemoveRoot(this);
        }

        Runtime.Lifecycle.RefreshActive(this);
        Runtime.Objects.OnHierarchyChanged();
    }

    internal void OnSiblingOrderChanged() => Runtime.Objects.OnHierarchyChanged();

    internal void SetRootIndex(int index)
    {
        // The index is clamped and counts the roots without this object: with A, B, C, moving A to
        // 1 gives B, A, C, and 99 puts it last. An object with a parent is not moved.
        Runtime.Scene.SetRootIndex(this, index);
        Runtime.Objects.OnHierarchyChanged();
    }
}
