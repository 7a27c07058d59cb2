using Tavo.Engine.Assets;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Rendering;

/// <summary>Draws a sprite in the world at its object's transform, facing -z, at the sprite's own size in world units.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}
