using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Rendering;

/// <summary>A vertical colour gradient filling the screen behind everything: bottom, horizon, top.</summary>
public sealed class GradientBackdrop : Component
{
    private float _horizon = 0.45f;

    public bool Enabled { get; set; } = true;

    public Color Top { get; set; } = new(0.55f, 0.78f, 0.98f, 1f);

    public Color HorizonColor { get; set; } = new(0.86f, 0.93f, 1f, 1f);

    public Color Bottom { get; set; } = new(1f, 0.93f, 0.84f, 1f);

    /// <summary>Height of the horizon colour, 0 at the bottom of the screen and 1 at the top.</summary>
    public float Horizon
    {
        get => _horizon;
        set => _horizon = Math.Clamp(RenderChecks.Finite(this, nameof(Horizon), value, _horizon), 0.001f, 0.999f);
    }

    public bool IsVisible => Enabled && IsAlive && IsAttached && SceneObject.ActiveInHierarchy;

    /// <summary>The colour at <paramref name="height"/> (0 bottom, 1 top of the screen).</summary>
    public Color Evaluate(float height)
    {
        var t = MathX.Clamp01(height);
        return t <= _horizon
            ? Color.LerpUnclamped(Bottom, HorizonColor, t / _horizon)
            : Color.LerpUnclamped(HorizonColor, Top, (t - _horizon) / (1f - _horizon));
    }

    internal override void OnAttached() => RenderWorld.Require().Add(this);

    internal override void OnDetached() => RenderWorld.Current?.Remove(this);
}
