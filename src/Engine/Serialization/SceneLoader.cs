using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Serialization;

/// <summary>
/// Loads scene files (content/Scenes/*.scene): the file is read and checked first, then the current
/// scene is replaced (objects kept across scene loads stay). A faulty file leaves the current scene as
/// it is.
/// </summary>
public static class SceneLoader
{
    /// <summary>
    /// Loads "Start" (content/Scenes/Start.scene) or a project path ending in ".scene"; false (with one
    /// logged message) when the file is missing or faulty.
    /// </summary>
    public static bool Load(string nameOrPath)
    {
        var runtime = EngineRuntime.Require();
        var loader = AssetLoader.Instance;
        var path = string.IsNullOrWhiteSpace(nameOrPath) || nameOrPath.EndsWith(".scene", StringComparison.OrdinalIgnoreCase)
            ? nameOrPath
            : "Scenes/" + nameOrPath + ".scene";
        if (!loader.TryReadBytes(path, out var bytes, out var error))
        {
            EngineLog.LogError($"Scene '{path}': {error}.");
            return false;
        }

        var bp = TemplateReader.ReadScene(bytes, path, loader, out var dependencies);
        if (bp == null)
        {
            return false;
        }

        var name = Asset.NameFromPath(path);
        var old = loader.SceneDependencies;
        runtime.UnloadScene(name, path);
        loader.SceneDependencies = dependencies;
        Instantiator.Build(bp, null);

        // Released after the new scene holds its own, so assets both scenes use are not reloaded.
        foreach (var h in old)
        {
            h.Release();
        }

        return true;
    }
}
