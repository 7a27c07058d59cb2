using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Rendering;

/// <summary>
/// The scene's directional light, shining along its object's forward, with an ambient term tinted
/// between a sky colour (surfaces facing up) and a ground colour (facing down).
/// </summary>
public sealed class Light : Component
{
    private float _intensity = 1f;

    public bool Enabled { get; set; } = true;

    public Color Color { get; set; } = new(1f, 0.97f, 0.92f, 1f);

    public float Intensity
    {
        get => _intensity;
        set => _intensity = RenderChecks.NonNegative(this, nameof(Intensity), value, _intensity);
    }

    /// <summary>Flat ambient light added everywhere.</summary>
    public Color AmbientColor { get; set; } = new(0.25f, 0.25f, 0.28f, 1f);

    /// <summary>Hemisphere tint for surfaces that face up.</summary>
    public Color SkyColor { get; set; } = new(0.55f, 0.62f, 0.75f, 1f);

    /// <summary>Hemisphere tint for surfaces that face down.</summary>
    public Color GroundColor { get; set; } = new(0.35f, 0.3f, 0.28f, 1f);

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => IsAttached ? Transform.Forward : Vector3.UnitZ;

    public bool IsVisible => Enabled && IsAlive && IsAttached && SceneObject.ActiveInHierarchy;

    /// <summary>The light falling on a surface with the world normal <paramref name="normal"/>; multiply by the albedo.</summary>
    public Color Illumination(Vector3 normal)
    {
        var n = MathX.SafeNormalize(normal);
        var hemisphere = Color.LerpUnclamped(GroundColor, SkyColor, (n.Y * 0.5f) + 0.5f);
        var diffuse = MathF.Max(0f, Vector3.Dot(n, -Direction)) * _intensity;
        return new Color(
            AmbientColor.R + hemisphere.R + (Color.R * diffuse),
            AmbientColor.G + hemisphere.G + (Color.G * diffuse),
            AmbientColor.B + hemisphere.B + (Color.B * diffuse),
            1f);
    }

    internal override void OnAttached() => RenderWorld.Require().Add(this);

    internal override void OnDetached() => RenderWorld.Current?.Remove(this);
}
