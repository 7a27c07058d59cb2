using Tavo.Engine;
using Tavo.Engine.Assets;

/// <summary>
/// What a level run makes ready when it starts so that the frame that needs it (the win) builds and loads
/// nothing: effect instances, waiting switched off at the scene root and handed out switched on when the level
/// spawns them, and assets held loaded. A path with no copy left is spawned as usual by the caller.
/// <see cref="Release"/> destroys the copies still waiting and lets the held assets go.
/// </summary>
internal sealed class RunPreload
{
    private readonly Dictionary<string, Stack<SceneObject>> _ready = new(StringComparer.Ordinal);
    private readonly List<AssetHandle> _held = new();

    /// <summary>
    /// Makes <paramref name="count"/> switched-off copies of the template at <paramref name="path"/>. A file that is not
    /// there makes none and says nothing: the spawn that would have used it reports it.
    /// </summary>
    public void Prepare(AssetLoader loader, TemplateSpawner spawner, string path, int count)
    {
        if (!loader.Exists(path))
        {
            return;
        }

        if (!_ready.TryGetValue(path, out var stack))
        {
            stack = new Stack<SceneObject>(count);
            _ready.Add(path, stack);
        }

        for (var i = 0; i < count; i++)
        {
            // Made where a spawn would make it; switching it off leaves it there untouched.
            var copy = spawner.Spawn(path);
            if (copy is not null)
            {
                copy.SetActive(false);
                stack.Push(copy);
            }
        }
    }

    /// <summary>Keeps the asset at <paramref name="path"/> loaded until <see cref="Release"/>; a file that is not there is left to its first use to report.</summary>
    public void Hold<T>(AssetLoader loader, string path)
        where T : Asset
    {
        if (!loader.Exists(path))
        {
            return;
        }

        var handle = loader.Load<T>(path);
        if (handle.Asset is null)
        {
            handle.Release();
            return;
        }

        _held.Add(handle);
    }

    /// <summary>A waiting copy switched on, or null when none is left.</summary>
    public SceneObject? Take(string path)
    {
        if (!_ready.TryGetValue(path, out var stack))
        {
            return null;
        }

        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (copy.IsAlive)
            {
                copy.SetActive(true);
                return copy;
            }
        }

        return null;
    }

    /// <summary>Destroys the copies still waiting and lets the held assets go; later calls do nothing.</summary>
    public void Release()
    {
        foreach (var stack in _ready.Values)
        {
            foreach (var copy in stack)
            {
                if (copy.IsAlive)
                {
                    EngineObject.Destroy(copy);
                }
            }
        }

        _ready.Clear();
        foreach (var handle in _held)
        {
            handle.Release();
        }

        _held.Clear();
    }
}
