using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Assets;

/// <summary>
/// A rectangle of a texture drawn as a picture: pixel rectangle (origin bottom left), pivot (0..1 of the
/// rectangle), nine-slice border in pixels (left, bottom, right, top) and pixels per world unit.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
        Border = border;
        Name = texture.Name;
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite FromTexture(Texture texture) =>
        new(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture Texture { get; }

    /// <summary>Pixel rectangle inside the texture, origin at the bottom left.</summary>
    public Rect Rect { get; }

    /// <summary>Pivot as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: X = left, Y = bottom, Z = right, W = top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in world units.</summary>
    public Vector2 Bounds => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
