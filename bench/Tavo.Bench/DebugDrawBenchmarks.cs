using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>
/// One headless frame of 500 screen-space colliders with debug drawing off and on: what the gizmos cost
/// (500 circles of 60 lines recorded) against the frame that never visits them.
/// </summary>
[MemoryDiagnoser]
public class DebugDrawBenchmarks
{
    private HeadlessHost? _host;

    [Params(false, true)]
    public bool Drawing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1, DebugDraw = Drawing });
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -20f);
        var rng = new Random(3);
        for (var i = 0; i < 500; i++)
        {
            var o = new SceneObject("C" + i);
            o.Transform.Position = new Vector3((rng.NextSingle() * 20f) - 10f, (rng.NextSingle() * 30f) - 15f, 0f);
            o.AddComponent<ComCollider>().axis = (ComCollider.Axis)(i % 3);
        }

        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();
}
