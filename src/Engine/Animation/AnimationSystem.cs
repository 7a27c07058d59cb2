using Tavo.Engine.Hosting;

namespace Tavo.Engine.Animation;

/// <summary>Advances every active animator once per frame, after the behaviours' Update and the routines.</summary>
internal sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();

    public static AnimationSystem? Current => EngineRuntime.Current?.GetSystem<AnimationSystem>();

    public static AnimationSystem Require() => EngineRuntime.Require().GetOrAddSystem(static () => new AnimationSystem());

    public void Register(Animator animator) => _animators.Add(animator);

    public void Unregister(Animator animator) => _animators.Remove(animator);

    public override void AfterUpdate()
    {
        var dt = EngineRuntime.Current?.Clock.FrameDeltaTime ?? 0f;
        // Index loop: an animator's writes never add or remove animators, but a destroyed one may linger until its object goes.
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsActiveAndEnabled)
            {
                a.Evaluate(dt);
            }
        }
    }

    public override void Shutdown() => _animators.Clear();
}
