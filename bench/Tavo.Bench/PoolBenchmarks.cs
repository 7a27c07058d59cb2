/*
 * Compares plain allocation, two kinds of object pool, and a component factory against
 * instantiating a template. Setup writes a small prefab into a temporary content folder, loads it,
 * and sends one object through each pool and the factory, so the benchmarks reuse idle objects
 * instead of creating them. Each pooled benchmark returns what it took, which leaves the pools in
 * the same state for the next call.
 */
using BenchmarkDotNet.Attributes;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>
/// Taking an object from a warm pool and giving it back, against allocating it; and a warm factory
/// spawn/recycle of an effect template against instantiating and destroying it.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private const string FxPath = "Assets/Fx/Bench.prefab";
    /// <summary>
    /// The creator passes its new object to a callback instead of returning it; it runs when the
    /// pool has nothing idle to give.
    /// </summary>
    private readonly ObjectPool<Payload> _pool = new(cb => cb(new Payload()), null);
    private readonly PoolManager<int, Payload> _manager = new((_, cb) => cb(new Payload()), null);
    private HeadlessHost? _host;
    private string? _content;
    private CompFactoryBase<ResCompBase>? _factory;
    private Template? _template;
    private Payload? _sink;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _content = Directory.CreateTempSubdirectory("tavo-poolbench-").FullName;
        var file = Path.Combine(_content, FxPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A root with one component and two bare children, so an instantiation covers a small
        // hierarchy.
        File.WriteAllText(file, """
            { "name": "Fx", "components": [ { "type": "ResCompBase" } ],
              "children": [ { "name": "Core" }, { "name": "Glow" } ] }
            """);
        _host = new HeadlessHost(new EngineOptions { Seed = 1, ContentRoot = _content });
        _factory = new CompFactoryBase<ResCompBase>(AssetLoader.Instance);
        _template = AssetLoader.Instance.Load<Template>(FxPath).Asset;

        // Warm: one idle object everywhere, lists at capacity.
        _pool.Add(_pool.Get());
        // Key 3 must match the key in PoolManagerGetAdd, or that benchmark would start on a cold
        // pool.
        _manager.Add(3, _manager.Get(3));
        _factory.Recycle(FxPath, _factory.SpawnObject(FxPath));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first because its content root is the folder deleted next.
        _host?.Dispose();
        if (_content != null)
        {
            Directory.Delete(_content, true);
        }
    }

    /// <summary>
    /// Storing the object in a field keeps the allocation from being optimised away.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void New() => _sink = new Payload();

    [Benchmark]
    public void PoolGetAdd()
    {
        var p = _pool.Get();
        _pool.Add(p);
    }

    [Benchmark]
    public void PoolManagerGetAdd()
    {
        var p = _manager.Get(3);
        _manager.Add(3, p);
    }

    [Benchmark]
    public void FactorySpawnRecycle() => _factory!.Recycle(FxPath, _factory.SpawnObject(FxPath));

    [Benchmark]
    public void InstantiateDestroy() => EngineObject.DestroyImmediate(_template!.Instantiate());

    private sealed class Payload
    {
        public readonly float[] Samples = new float[16];
    }
}
