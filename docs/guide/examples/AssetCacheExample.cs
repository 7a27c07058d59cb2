using MirnBasic.Common;
using Tavo.Engine.Assets;

namespace Tavo.Guide.Examples;

/// <summary>A loading screen preloads two texts, one of them missing, and then reads them by key.</summary>
public static class AssetCacheExample
{
    public static List<string> Run(string contentRoot)
    {
        Directory.CreateDirectory(Path.Combine(contentRoot, "Assets", "Data"));
        File.WriteAllText(Path.Combine(contentRoot, "Assets", "Data", "intro.txt"), "Welcome");

        var log = new List<string>();
        var cache = new CacheCenter();
        cache.OnCacheDownOver += item => log.Add($"loaded {item.Key}");
        cache.OnDownOver += () => log.Add("all loaded");
        var loader = AssetLoader.Instance;
        cache.AddReadyCache(new CacheAsset("intro", "Assets/Data/intro.txt", typeof(TextAsset), loader));
        cache.AddReadyCache(new CacheAsset("outro", "Assets/Data/outro.txt", typeof(TextAsset), loader));
        cache.StartDown();

        // The loading screen calls this once per frame: at most one item finishes each time.
        cache.OnUpdate();
        cache.OnUpdate();

        var intro = (CacheAsset)cache.Get("intro")!;
        log.Add($"intro says {((TextAsset)intro.asset!).Text}");
        log.Add($"outro error: {cache.Get("outro")!.Error}");
        cache.Clear(() => log.Add("released"));
        return log;
    }
}
