using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Autoplay;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>The bot's per-frame choice of course on a level of real colliders: ground with a fall zone, five robots.</summary>
[MemoryDiagnoser]
public class AutoplayBenchmarks
{
    private HeadlessHost? _host;
    private AutoplaySteering _steering = null!;
    private readonly Vector3 _player = new(-3f, 0f, 0f);

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        GameplayRigs.Ground(new Vector3(-6f, 0f, 0f), new Vector2(12f, 24f));
        GameplayRigs.Ground(new Vector3(8f, 0f, 0f), new Vector2(12f, 24f));
        GameplayRigs.FallZone(new Vector3(1f, -1f, 0f), new Vector3(2f, 2f, 24f));
        GameplayRigs.MovingBlock(new Vector3(-6f, 0.5f, 5f), Vector3.One, Vector3.Zero, new Vector3(3f, 0f, 0f), 1f);
        _host.Step(2);
        _steering = new AutoplaySteering { CatchDistance = 5f };
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>Five robots, two of them close: all sixteen directions are probed and scored.</summary>
    [Benchmark]
    public Vector2 DecideFleeing()
    {
        Threats(2f);
        return _steering.Decide(_player);
    }

    /// <summary>Five robots, all far: the figure stands after one probe under its feet.</summary>
    [Benchmark]
    public Vector2 DecideStanding()
    {
        Threats(12f);
        return _steering.Decide(_player);
    }

    private void Threats(float near)
    {
        _steering.ClearThreats();
        _steering.AddThreat(_player + new Vector3(0f, 0f, near), true);
        _steering.AddThreat(_player + new Vector3(-near, 0f, 0f), true);
        _steering.AddThreat(_player + new Vector3(0f, 0f, -12f), true);
        _steering.AddThreat(_player + new Vector3(12f, 0f, 8f), true);
        _steering.AddThreat(_player + new Vector3(-1f, 0f, -14f), false);
    }
}
