using Tavo.Engine.Hosting;
using Tavo.Engine.Timing;

namespace Tavo.Engine.Particles;

/// <summary>
/// Moves every active emitter's particles once per frame, after the frame's updates, in game time. Its
/// generator is seeded from the engine's seed but is its own: effects of any size leave the game's draws
/// (robots, levels) as they were, and the same seed still gives the same particles.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    // Keeps the effect stream apart from the engine's even for the same seed.
    private const int StreamSalt = 0x5EED_F00D;
    private readonly List<ParticleEmitter> _emitters = new();
    private RandomSource? _random;

    public static ParticleSimulation? Current => EngineRuntime.Current?.GetSystem<ParticleSimulation>();

    /// <summary>Every emitter in creation order, active or not; the renderer draws the active ones.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>The generator every emitter draws from.</summary>
    public RandomSource Random => _random ??= new RandomSource((EngineRuntime.Current?.Options.Seed ?? 0) ^ StreamSalt);

    internal static ParticleSimulation Require() => EngineRuntime.Require().GetOrAddSystem(static () => new ParticleSimulation());

    internal void Add(ParticleEmitter emitter) => _emitters.Add(emitter);

    internal void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);

    public override void AfterUpdate()
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null)
        {
            return;
        }

        var dt = runtime.Clock.FrameDeltaTime;
        var random = Random;
        for (var i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (e.IsActiveAndEnabled)
            {
                e.Simulate(dt, random);
            }
        }
    }

    public override void Shutdown() => _emitters.Clear();
}
