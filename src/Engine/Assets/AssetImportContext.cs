using System.Text;

namespace Tavo.Engine.Assets;

/// <summary>What an <see cref="AssetImporter"/> gets: the file, the type asked for and a way to load dependencies.</summary>
public sealed class AssetImportContext
{
    private readonly List<AssetHandle> _dependencies = new();

    internal AssetImportContext(AssetLoader loader, string projectPath, byte[] bytes, Type requestedType)
    {
        Loader = loader;
        ProjectPath = projectPath;
        Bytes = bytes;
        RequestedType = requestedType;
    }

    public AssetLoader Loader { get; }

    public string ProjectPath { get; }

    public byte[] Bytes { get; }

    public Type RequestedType { get; }

    /// <summary>Why the import failed; set it before returning null.</summary>
    public string? Error { get; set; }

    /// <summary>Set when the importer already logged its own message about the failure.</summary>
    public bool Reported { get; set; }

    internal IReadOnlyList<AssetHandle> Dependencies => _dependencies;

    /// <summary>The bytes as UTF-8 text (a byte-order mark is skipped).</summary>
    public string Text
    {
        get
        {
            var span = Bytes.AsSpan();
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
            {
                span = span[3..];
            }

            return Encoding.UTF8.GetString(span);
        }
    }

    /// <summary>Loads another asset that stays loaded as long as the imported one does; null (and the reason) when it fails.</summary>
    public T? LoadDependency<T>(string path, out string? error)
        where T : Asset
    {
        var handle = Loader.LoadQuiet(path, typeof(T), out error);
        if (handle.Asset is not T asset)
        {
            handle.Release();
            return null;
        }

        _dependencies.Add(handle);
        return asset;
    }

    /// <summary>Reads a file beside the imported one (e.g. a sidecar "x.png.json"); null when there is none.</summary>
    public byte[]? ReadSibling(string projectPath) => Loader.TryReadBytes(projectPath, out var bytes, out _) ? bytes : null;

    internal void ReleaseDependencies()
    {
        foreach (var h in _dependencies)
        {
            h.Release();
        }

        _dependencies.Clear();
    }
}
