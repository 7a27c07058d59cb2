namespace Tavo.Engine.Assets;

/// <summary>
/// Something loaded from the content folder (or made in code). Assets are engine objects, so a
/// released asset tests as gone like a destroyed scene object does.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>Project path it was loaded from ("Assets/…", "Resources/…"), or empty when made in code.</summary>
    public string ProjectPath { get; internal set; } = string.Empty;

    private List<AssetHandle>? _dependencies;

    /// <summary>Called once when the loader drops the asset (last handle released).</summary>
    protected virtual void OnUnloaded()
    {
    }

    internal void Unload()
    {
        if (IsDestroyed)
        {
            return;
        }

        try
        {
            OnUnloaded();
        }
        finally
        {
            IsDestroyed = true;
            ReleaseDependencies();
        }
    }

    /// <summary>Keeps another asset loaded for as long as this one is (a template's textures, a sprite's texture).</summary>
    internal IReadOnlyList<AssetHandle> Dependencies => (IReadOnlyList<AssetHandle>?)_dependencies ?? Array.Empty<AssetHandle>();

    internal void AddDependency(AssetHandle handle) => (_dependencies ??= new List<AssetHandle>()).Add(handle);

    internal void ReleaseDependencies()
    {
        if (_dependencies == null)
        {
            return;
        }

        var deps = _dependencies;
        _dependencies = null;
        foreach (var h in deps)
        {
            h.Release();
        }
    }

    /// <summary>The file name without its folders and extension.</summary>
    internal static string NameFromPath(string path)
    {
        var file = path;
        var slash = file.LastIndexOf('/');
        if (slash >= 0)
        {
            file = file[(slash + 1)..];
        }

        var dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
