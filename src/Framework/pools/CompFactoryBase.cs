using System.Numerics;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

/// <summary>
/// Hands out behaviours instantiated from templates loaded by asset path, and parks them (deactivated)
/// per path when they are recycled, so play never instantiates what it has made before. A missing template, or
/// one without a <typeparamref name="T"/>, spawns null. Typically one per level: its owner calls <see cref="ClearAll"/> when the level ends.
/// </summary>
#pragma warning disable CA1050 // Global namespace: the factory is namespace-less by contract, so game types such as its effects use it unqualified.
public class CompFactoryBase<T> : IDisposable
    where T : ResCompBase
{
    /// <summary>Idle objects kept per template path; one recycled beyond that is destroyed.</summary>
    public const int MaxIdlePerPath = 1000;

    /// <summary>Objects handed out by <see cref="SpawnObject(string)"/> and not yet recycled; replaced by a new list on <see cref="ClearAll"/>.</summary>
    public List<T> ObjectList = new();

    /// <summary>Kept in step with <see cref="ObjectList"/>; nothing in the framework reads it.</summary>
    public List<T> ActiveList = new();

    private AssetLoader? assets;
    private PoolManager<string, T>? m_PoolManager;

    // One handle per template path: the template stays loaded while the factory lives.
    private readonly Dictionary<string, AssetHandle<Template>> _templates = new(StringComparer.Ordinal);

    /// <summary>A factory loading templates through <paramref name="assets"/>; throws <see cref="ArgumentNullException"/> for null.</summary>
    public CompFactoryBase(AssetLoader assets)
    {
        this.assets = assets ?? throw new ArgumentNullException(nameof(assets));
        m_PoolManager = new PoolManager<string, T>(ObjectCreatFunc, ObjectDestroyFunc);
        m_PoolManager.SetMaxLimit(MaxIdlePerPath);
    }

    /// <summary>Objects idle for <paramref name="path"/>.</summary>
    public int IdleCount(string path) => m_PoolManager?.GetPool(path)?.Count ?? 0;

    /// <summary>An idle object for <paramref name="path"/> or a new one, active; null when the template is missing or has no <typeparamref name="T"/>.</summary>
    public T? SpawnObject(string path)
    {
        if (string.IsNullOrEmpty(path) || m_PoolManager is null)
        {
            return null;
        }

        var obj = m_PoolManager.Get(path);
        if (obj is null || !obj)
        {
            return obj;
        }

        obj.ResPath = path;
        obj.SceneObject.SetActive(true);
        (ObjectList ??= new List<T>()).Add(obj);
        (ActiveList ??= new List<T>()).Add(obj);
        return obj;
    }

    /// <summary>Spawns, then moves the object to <paramref name="position"/>; its enable hooks ran at its old position.</summary>
    public void SpawnObject(string path, Vector3 position)
    {
        var obj = SpawnObject(path);
        if (obj is null || !obj)
        {
            // Nothing is returned here, so say it: the caller cannot.
            EngineLog.LogWarning($"CompFactoryBase<{typeof(T).Name}>: nothing could be spawned from '{path}'.");
            return;
        }

        obj.Transform.Position = position;
        obj.SceneObject.SetActive(true);
    }

    /// <summary>Gives <paramref name="aIBase"/> back under <paramref name="path"/>: parked (or destroyed when the path is full), unlisted, deactivated.</summary>
    public void Recycle(string path, T? aIBase)
    {
        if (aIBase is null)
        {
            return;
        }

        if (string.IsNullOrEmpty(path))
        {
            // Parked under no path it could never be spawned again, and would be lost to ClearAll.
            EngineLog.LogWarning($"CompFactoryBase<{typeof(T).Name}>: '{aIBase.Name}' cannot be recycled without an asset path; it is left as it is.");
            return;
        }

        if (!aIBase)
        {
            ObjectList?.Remove(aIBase);
            ActiveList?.Remove(aIBase);
            return;
        }

        if (m_PoolManager is null)
        {
            // The factory is gone: nothing can park the object, so it goes.
            ObjectList?.Remove(aIBase);
            ActiveList?.Remove(aIBase);
            EngineObject.Destroy(aIBase.SceneObject);
            return;
        }

        if (m_PoolManager.IsIdle(aIBase))
        {
            EngineLog.LogWarning($"CompFactoryBase<{typeof(T).Name}>: '{aIBase.Name}' was recycled twice; it is parked once.");
            return;
        }

        m_PoolManager.Add(path, aIBase);
        ObjectList?.Remove(aIBase);
        ActiveList?.Remove(aIBase);
        if (aIBase)
        {
            aIBase.SceneObject.SetActive(false);
        }
    }

    /// <summary>Destroys every idle object and every object still handed out; the next spawn starts new lists.</summary>
    public void ClearAll()
    {
        m_PoolManager?.ClearAll();
        if (ObjectList is not null)
        {
            foreach (var o in ObjectList)
            {
                if (o)
                {
                    EngineObject.Destroy(o.SceneObject);
                }
            }
        }

        ObjectList = new List<T>();

        // Kept in step with ObjectList, so it holds no destroyed objects either.
        ActiveList = new List<T>();
    }

    /// <summary>Lets the templates go and forgets the loader; then destroys the idle objects and drops the pools.</summary>
    public void Destroy()
    {
        foreach (var h in _templates.Values)
        {
            h.Release();
        }

        _templates.Clear();
        assets = null;
        m_PoolManager?.ClearAll();
        m_PoolManager = null;
    }

    /// <summary>The factory is finally let go: its idle objects are destroyed.</summary>
    public void Dispose()
    {
        m_PoolManager?.ClearAll();
        GC.SuppressFinalize(this);
    }

    private void ObjectCreatFunc(string key, Action<T?> callback)
    {
        var template = LoadTemplate(key);
        if (template is null)
        {
            return;
        }

        var instance = template.Instantiate();
        if (instance is null)
        {
            return;
        }

        var comp = instance.GetComponent<T>();
        if (comp is null)
        {
            // Not one of ours: do not leave a stray copy in the scene.
            EngineObject.Destroy(instance);
            return;
        }

        callback?.Invoke(comp);
    }

    private void ObjectDestroyFunc(string key, T obj)
    {
        if (obj)
        {
            EngineObject.Destroy(obj.SceneObject);
        }
    }

    private Template? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var held))
        {
            if (held.Asset is { } t)
            {
                return t;
            }

            _templates.Remove(path);
        }

        if (assets is null)
        {
            return null;
        }

        var handle = assets.Load<Template>(path);
        if (handle.Asset is null)
        {
            handle.Release();
            return null;
        }

        _templates[path] = handle;
        return handle.Asset;
    }
}
