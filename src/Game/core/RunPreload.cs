using Tavo.Engine;
using Tavo.Engine.Assets;

/// <summary>
/// Effect instances a level run makes when it starts so that the frame that spawns them (the win) builds
/// nothing: they wait switched off at the scene root and are handed out switched on. A path with no copy left
/// is spawned as usual by the caller. <see cref="Release"/> destroys the copies still waiting.
/// </summary>
internal sealed class RunPreload
{
    private readonly Dictionary<string, Stack<SceneObject>> _ready = new(StringComparer.Ordinal);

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

    /// <summary>Destroys the copies still waiting; later calls do nothing.</summary>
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
    }
}
