using System.Numerics;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>The light of a frame: one directional light plus ambient and hemisphere terms (linear RGB).</summary>
internal struct SceneLighting
{
    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 SkyTint;
    public Vector3 GroundTint;

    /// <summary>Soft toy-like daylight for scenes without a light.</summary>
    public static SceneLighting Default => new()
    {
        Direction = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)),
        LightColor = new Vector3(0.62f, 0.6f, 0.56f),
        Ambient = new Vector3(0.22f, 0.22f, 0.24f),
        SkyTint = new Vector3(0.2f, 0.22f, 0.26f),
        GroundTint = new Vector3(0.1f, 0.09f, 0.08f),
    };
}
