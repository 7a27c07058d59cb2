using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Assets;

/// <summary>
/// Finds and holds assets in content/Resources/ for one loader: a path inside the folder with the
/// extension optional (the file of that name whose kind fits the type asked for), or every asset of a
/// kind in a folder and its subfolders, leaving out sprite sidecars and ".meta" files. What it loads
/// stays held until <see cref="ReleaseAll"/>. A path that is refused or finds nothing logs one error
/// naming the call and the path, and gives no asset.
/// </summary>
internal sealed class ResourceFolder
{
    private const string Prefix = "Resources/";

    private readonly AssetLoader _loader;
    private readonly ContentFolder _folder;
    private readonly Dictionary<string, AssetHandle> _held = new(StringComparer.Ordinal);

    public ResourceFolder(AssetLoader loader, ContentFolder folder)
    {
        _loader = loader;
        _folder = folder;
    }

    public Asset? Load(string path, Type type)
    {
        if (!Find(path, type, out var projectPath, out var error))
        {
            EngineLog.LogError($"Resources.Load('{path}'): {error}.");
            return null;
        }

        return Hold(projectPath, type);
    }

    public AssetHandle<T> LoadAsync<T>(string path)
        where T : class
    {
        if (!Find(path, typeof(T), out var projectPath, out var error))
        {
            var failed = new AssetHandle<T>(_loader, path);
            failed.Fail(error);
            EngineLog.LogError($"Resources.LoadAsync('{path}'): {error}.");
            return failed;
        }

        return _loader.LoadAsync<T>(projectPath);
    }

    public List<Asset> LoadAll(string folder, Type type)
    {
        var result = new List<Asset>();
        var dir = Prefix + (folder ?? string.Empty).Replace('\\', '/').Trim('/');
        if (!_folder.TryResolve(dir, out var normDir, out var fullDir, out var error))
        {
            EngineLog.LogError($"Resources.LoadAll('{folder}'): {error}.");
            return result;
        }

        if (!Directory.Exists(fullDir))
        {
            return result;
        }

        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
        };
        var files = new List<string>();
        foreach (var file in Directory.EnumerateFiles(fullDir, "*", options))
        {
            var rel = Path.GetRelativePath(fullDir, file).Replace('\\', '/');
            var projectPath = normDir + "/" + rel;
            if (IsSidecarOrMeta(projectPath) || !AssetImporterRegistry.CanLoad(projectPath, type))
            {
                continue;
            }

            files.Add(projectPath);
        }

        files.Sort(StringComparer.Ordinal);
        foreach (var p in files)
        {
            // Loaded as the file's own kind (a data asset of any record type), then picked by type, so
            // records of other types in the folder are skipped rather than reported.
            var kind = AssetImporterRegistry.Pick(p, type, out _)!.AssetType;
            var asset = Hold(p, kind.IsAssignableFrom(type) ? kind : type);
            if (asset != null && type.IsInstanceOfType(asset))
            {
                result.Add(asset);
            }
        }

        return result;
    }

    /// <summary>Lets go of everything loaded through the folder.</summary>
    public void ReleaseAll()
    {
        foreach (var h in _held.Values)
        {
            h.Release();
        }

        _held.Clear();
    }

    private Asset? Hold(string projectPath, Type type)
    {
        var key = projectPath + "|" + type.FullName;
        if (_held.TryGetValue(key, out var held) && held.Asset is { } cached && cached)
        {
            return cached;
        }

        var handle = _loader.Load(projectPath, type);
        if (handle.Asset == null)
        {
            return null;
        }

        _held[key] = handle;
        return handle.Asset;
    }

    private bool Find(string path, Type type, out string projectPath, out string error)
    {
        projectPath = string.Empty;
        var p = (path ?? string.Empty).Replace('\\', '/').Trim('/');
        if (p.Length == 0)
        {
            error = "the path is empty";
            return false;
        }

        if (!_folder.TryResolve(Prefix + p, out var norm, out var real, out error))
        {
            return false;
        }

        if (Path.HasExtension(norm) && File.Exists(real))
        {
            projectPath = norm;
            return true;
        }

        // Without an extension: the file of that name whose kind fits the type asked for.
        var slash = norm.LastIndexOf('/');
        var dir = norm[..slash];
        var name = norm[(slash + 1)..];
        if (_folder.TryResolve(dir, out var normDir, out var realDir, out _) && Directory.Exists(realDir))
        {
            var candidates = Directory.GetFiles(realDir, name + ".*")
                .Select(f => normDir + "/" + Path.GetFileName(f))
                .Where(f => Path.GetFileNameWithoutExtension(f) == name && !IsSidecarOrMeta(f))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList();
            foreach (var c in candidates)
            {
                if (AssetImporterRegistry.CanLoad(c, type))
                {
                    projectPath = c;
                    return true;
                }
            }

            if (candidates.Count > 0)
            {
                error = $"no file of that name loads as {type.Name} (found {string.Join(", ", candidates.Select(Path.GetFileName))})";
                return false;
            }
        }

        error = "no such file in content/Resources/";
        return false;
    }

    /// <summary>Editor ".meta" files and the ".json" settings beside an image ("icon.png.json") are not assets of their own.</summary>
    private static bool IsSidecarOrMeta(string path)
    {
        if (path.EndsWith(".meta", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (!path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var inner = Path.GetExtension(path[..^5]);
        return inner.Length > 0 && AssetImporterRegistry.Registers(inner, typeof(Texture));
    }
}
