/*
 * Fills one emitter with long-lived particles on a headless host, then times the simulation's
 * AfterUpdate alone, without the rest of a host frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Particles;

namespace Tavo.Bench;

/// <summary>One particle update of 1,000 live particles with gravity, drag, colour and size over life.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private HeadlessHost? _host;
    private ParticleSimulation? _simulation;

    [Params(1000)]
    public int Particles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var emitter = new SceneObject("fx").AddComponent<ParticleEmitter>();
        // Rate 0 and a lifetime of a million seconds keep the particle count constant: none join
        // after the single Emit and none expire during the run.
        emitter.Rate = 0f;
        emitter.MaxParticles = Particles;
        emitter.Lifetime = new Vector2(1e6f, 1e6f);
        emitter.Gravity = new Vector3(0f, -9.81f, 0f);
        emitter.Drag = 0.1f;
        emitter.ConeAngle = 45f;
        emitter.ColorOverLife = new[] { Color.White, Color.Yellow, Color.Clear };
        emitter.SizeOverLife = new[] { 1f, 0.5f };
        emitter.Space = SimulationSpace.World;
        emitter.Emit(Particles);
        // Two frames run before the simulation is fetched, so the measured calls start from a
        // system already in motion.
        _host.Step(2);
        _simulation = ParticleSimulation.Current;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Update() => _simulation!.AfterUpdate();
}
