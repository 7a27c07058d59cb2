using Tavo.Engine.Assets;

namespace Tavo.Engine.Serialization;

/// <summary>State of one template, scene or data-asset read.</summary>
internal sealed class ReadContext
{
    public ReadContext(string sourceName, AssetLoader? loader)
    {
        SourceName = sourceName;
        Loader = loader;
    }

    public string SourceName { get; }

    public AssetLoader? Loader { get; }

    /// <summary>References inside the tree, resolved once the whole tree is read.</summary>
    public List<ReferenceValue> References { get; } = new();

    /// <summary>Assets the result holds on to; released with it (or at once if the read fails).</summary>
    public List<AssetHandle> Dependencies { get; } = new();

    public void ReleaseDependencies()
    {
        foreach (var h in Dependencies)
        {
            h.Release();
        }

        Dependencies.Clear();
    }
}
