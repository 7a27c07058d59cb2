/*
 * Builds a JSON template in code, writes it under a temporary content root and times three ways to
 * get a live tree from it. The file exists at two paths: one is loaded in the setup and kept for
 * InstantiateCached, while the other is loaded and released inside each LoadAndInstantiate call.
 * CloneLive copies an instance that the setup leaves in the scene. Each benchmark destroys the
 * tree it made before it returns, so trees do not pile up between calls.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Serialization;

namespace Tavo.Bench;

/// <summary>
/// Loading and instantiating a 200-object template (a root, 10 branches and 189 leaves, each object
/// with a behaviour of a dozen fields, references inside the tree); each load parses the file afresh.
/// </summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private const string PrefabPath = "Assets/Bench/Level.prefab";

    // Never held between calls, so every load reads and parses the file.
    private const string FreshPath = "Assets/Bench/Fresh.prefab";
    private HeadlessHost? _host;
    private string? _root;
    private AssetLoader? _loader;
    private Template? _cached;
    private SceneObject? _live;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _root = Directory.CreateTempSubdirectory("tavo-bench-").FullName;
        var file = Path.Combine(_root, PrefabPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, MakeTemplate());
        // Same content under a second path, because the handle for the first one stays held and a
        // load of it would not have to parse again.
        File.Copy(file, Path.Combine(_root, FreshPath));
        _host = new HeadlessHost(new EngineOptions { Seed = 1, ContentRoot = _root });
        _loader = AssetLoader.Instance;
        // The handle is not kept in a field or released; only its asset is stored, for
        // InstantiateCached and for the live tree below.
        _cached = _loader.Load<Template>(PrefabPath).Asset ?? throw new InvalidOperationException("bench template failed to load");
        // Guards the arithmetic in MakeTemplate: a changed branch or leaf count stops the run here
        // instead of giving times for another tree size.
        if (_cached.ObjectCount != 200)
        {
            throw new InvalidOperationException($"expected 200 objects, got {_cached.ObjectCount}");
        }

        // Source tree for CloneLive, which copies it and destroys only the copy.
        _live = _cached.Instantiate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (_root != null)
        {
            Directory.Delete(_root, true);
        }
    }

    /// <summary>Read, parse and check the file, build the instance, then throw both away.</summary>
    [Benchmark]
    public int LoadAndInstantiate()
    {
        var handle = _loader!.Load<Template>(FreshPath);
        var instance = handle.Asset!.Instantiate()!;
        // Direct children only, so 10 for the branches and not 199. Returning the count gives
        // BenchmarkDotNet a result to consume.
        var count = instance.Transform.ChildCount;
        EngineObject.DestroyImmediate(instance);
        // Released after the instance is destroyed, so that the next call finds no held handle for
        // this path.
        handle.Release();
        return count;
    }

    /// <summary>Instantiate from a template already loaded (the UI manager's common case).</summary>
    [Benchmark]
    public int InstantiateCached()
    {
        var instance = _cached!.Instantiate()!;
        var count = instance.Transform.ChildCount;
        EngineObject.DestroyImmediate(instance);
        return count;
    }

    /// <summary>Deep copy of a live 200-object tree.</summary>
    [Benchmark]
    public int CloneLive()
    {
        var instance = Instantiator.Instantiate(_live!)!;
        var count = instance.Transform.ChildCount;
        EngineObject.DestroyImmediate(instance);
        return count;
    }

    /// <summary>
    /// Writes the JSON by hand, with a comma before each item but the first. Branches sit at x = 0
    /// to 9, and the leaves of a branch at y = 0 upwards, each turned 10 degrees further than the
    /// last, so leaf 3 has y = 3 and rotation 30.
    /// </summary>
    private static string MakeTemplate()
    {
        var sb = new StringBuilder();
        sb.Append("{\"name\":\"Level\",\"components\":[").Append(Part(0, "#0/#0")).Append("],\"children\":[");
        for (var b = 0; b < 10; b++)
        {
            sb.Append(b > 0 ? "," : string.Empty);
            sb.Append("{\"name\":\"Branch").Append(b).Append("\",\"position\":[").Append(b).Append(",0,0],\"components\":[").Append(Part(b, ".")).Append("],\"children\":[");
            // 1 root + 10 branches + 189 leaves = 200 objects.
            for (var c = 0; c < (b == 9 ? 18 : 19); c++)
            {
                sb.Append(c > 0 ? "," : string.Empty);
                sb.Append("{\"name\":\"Leaf").Append(c).Append("\",\"position\":[0,").Append(c).Append(",0],\"rotation\":[0,").Append(c * 10).Append(",0],\"components\":[")
                    .Append(Part(c, "Branch" + b)).Append("]}");
            }

            sb.Append("]}");
        }

        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// JSON for one component; Part(3, "Branch2") gives speed 1.5, count 3, label "part3" and
    /// target "Branch2". The invariant culture keeps the decimal point, since a comma from the
    /// local culture would break the JSON.
    /// </summary>
    private static string Part(int i, string target) =>
        "{\"type\":\"BenchPart\",\"speed\":" + (i * 0.5f).ToString(System.Globalization.CultureInfo.InvariantCulture)
        + ",\"count\":" + i + ",\"label\":\"part" + i + "\",\"direction\":[0,1,0],\"tint\":[1,0.5,0.25,1],\"mode\":\"Fast\""
        + ",\"values\":[1,2,3,4],\"target\":\"" + target + "\",\"settings\":{\"a\":1,\"b\":2}}";

    /// <summary>
    /// The template stores the mode by name as "Fast", so renaming that member means changing Part
    /// too.
    /// </summary>
    public enum BenchMode
    {
        Slow,
        Fast,
    }

    public sealed class BenchSettings
    {
        public int a;
        public int b;
    }

    /// <summary>
    /// Its name is the "type" text in Part and its fields carry the JSON keys, nested a and b
    /// included. Rename them on both sides together.
    /// </summary>
    public sealed class BenchPart : Behaviour
    {
        public float speed;
        public int count;
        public string label = string.Empty;
        public Vector3 direction;
        public Engine.Mathematics.Color tint;
        public BenchMode mode;
        public List<int> values = new();
        public SceneObject? target;
        public BenchSettings? settings;
    }
}
