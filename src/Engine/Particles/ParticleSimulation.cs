using Tavo.Engine.Hosting;

namespace Tavo.Engine.Particles;

/// <summary>Moves every active emitter's particles once per frame, after the frame's updates, in game time.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleEmitter> _emitters = new();

    public static ParticleSimulation? Current => EngineRuntime.Current?.GetSystem<ParticleSimulation>();

    /// <summary>Every emitter in creation order, active or not; the renderer draws the active ones.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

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
        var random = runtime.Random;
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
