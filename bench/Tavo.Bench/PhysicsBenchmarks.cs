using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Physics;

namespace Tavo.Bench;

/// <summary>
/// One physics step of a level-sized world: dynamic upright capsules standing on a ground of 200 static
/// boxes, with 50 static triggers among them, contacts and trigger overlaps reported every step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost? _host;
    private PhysicsSystem? _physics;

    [Params(100, 500, 2000)]
    public int Capsules { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        // 20 x 10 tiles of 4 x 4 units: an 80 x 40 floor.
        for (var x = 0; x < 20; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                var tile = new SceneObject($"Tile{x}_{z}") { Layer = LayerMask.Ground };
                tile.Transform.Position = new Vector3((x * 4f) - 38f, -0.5f, (z * 4f) - 18f);
                tile.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
            }
        }

        for (var i = 0; i < 50; i++)
        {
            var zone = new SceneObject("Zone" + i);
            zone.Transform.Position = new Vector3(((i % 10) * 8f) - 36f, 1f, ((i / 10) * 8f) - 16f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 2f, 3f);
            box.IsTrigger = true;
            zone.AddComponent<TriggerCounter>();
        }

        const float spacing = 1.2f;
        var perRow = (int)(78f / spacing);
        for (var i = 0; i < Capsules; i++)
        {
            var o = new SceneObject("Capsule" + i) { Layer = LayerMask.Player };
            o.Transform.Position = new Vector3(((i % perRow) * spacing) - 39f, 1.05f, ((i / perRow) * spacing) - 19f);
            o.AddComponent<CapsuleCollider>();
            var rb = o.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;
            o.AddComponent<TriggerCounter>();
        }

        _host.Step(1);
        _physics = _host.Runtime.GetSystem<PhysicsSystem>();
        for (var i = 0; i < 100; i++)
        {
            _physics!.FixedStep(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Step() => _physics!.FixedStep(0.02f);

    private sealed class TriggerCounter : Behaviour
    {
        public int Count;

        protected override void OnTriggerStay(Collider other) => Count++;

        protected override void OnCollisionStay(Collision collision) => Count++;
    }
}
