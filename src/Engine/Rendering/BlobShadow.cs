using System.Numerics;

namespace Tavo.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object: full <see cref="Opacity"/> and <see cref="Radius"/>
/// when the object stands on the ground, fading and shrinking as it rises, gone at <see cref="FadeHeight"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    private const float MinSize = 0.001f;
    private float _radius = 0.5f;
    private float _opacity = 0.45f;
    private float _fadeHeight = 4f;
    private float _groundHeight;
    private Vector3 _offset;

    public bool Enabled { get; set; } = true;

    public float Radius
    {
        get => _radius;
        set => _radius = RenderChecks.Positive(this, nameof(Radius), value, _radius, MinSize);
    }

    public float Opacity
    {
        get => _opacity;
        set => _opacity = Math.Clamp(RenderChecks.NonNegative(this, nameof(Opacity), value, _opacity), 0f, 1f);
    }

    public float FadeHeight
    {
        get => _fadeHeight;
        set => _fadeHeight = RenderChecks.Positive(this, nameof(FadeHeight), value, _fadeHeight, MinSize);
    }

    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight
    {
        get => _groundHeight;
        set => _groundHeight = RenderChecks.Finite(this, nameof(GroundHeight), value, _groundHeight);
    }

    /// <summary>From the object's position to the point whose height decides the shadow (its feet).</summary>
    public Vector3 Offset
    {
        get => _offset;
        set => _offset = RenderChecks.Finite(this, nameof(Offset), value, _offset);
    }

    /// <summary>Where the disc lies this frame; false when nothing is drawn (disabled, inactive, below the ground or too high).</summary>
    public bool TryGetShadow(out Vector3 centre, out float radius, out float alpha)
    {
        centre = default;
        radius = 0f;
        alpha = 0f;
        if (!Enabled || !IsAlive || !IsAttached || !SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var p = Transform.Position + _offset;
        var height = p.Y - _groundHeight;
        if (!float.IsFinite(height) || height < -0.05f || height >= _fadeHeight)
        {
            return false;
        }

        var t = Math.Clamp(height / _fadeHeight, 0f, 1f);
        centre = new Vector3(p.X, _groundHeight, p.Z);
        radius = _radius * (1f - (0.5f * t));
        alpha = _opacity * (1f - t);
        return alpha > 0f;
    }

    internal override void OnAttached() => RenderWorld.Require().Add(this);

    internal override void OnDetached() => RenderWorld.Current?.Remove(this);
}
