/*
 * Measures the engine's per-frame cost of driving many small behaviours. Setup attaches a Busy to
 * a new scene object per count and steps ten frames, so start-up work stays out of the
 * measurement; Frame then steps the host once.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>One headless frame with a thousand behaviours that each have a per-frame hook and a running routine.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private HeadlessHost? _host;

    [Params(1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        for (var i = 0; i < Behaviours; i++)
        {
            new SceneObject("b" + i).AddComponent<Busy>();
        }

        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();

    /// <summary>
    /// Update and the routine both add to Sum, which gives each hook a small visible effect.
    /// </summary>
    private sealed class Busy : Behaviour
    {
        public float Sum;

        protected override void Start() => StartRoutine(Spin());

        protected override void Update() => Sum += Engine.Timing.Time.DeltaTime;

        private IEnumerator Spin()
        {
            // The loop has no exit, so the routine stays alive and the load does not shrink as
            // frames pass.
            while (true)
            {
                Sum += 1f;
                yield return null;
            }
        }
    }
}
