namespace Tavo.Engine;

/// <summary>The loaded scene: its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    public string Name { get; internal set; } = "Untitled";

    /// <summary>Project path of the scene file, when it came from one.</summary>
    public string? Path { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int RootCount => _roots.Count;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
        {
            _roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o))
        {
            return;
        }

        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }
}
