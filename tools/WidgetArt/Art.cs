/*
 * Rasterises shapes by evaluating a signed distance, in pixels and negative inside, at each pixel
 * centre. Fill turns the distance into coverage and Blend composites the colour onto Pixels, so
 * the order of fills is the layer order. Save hands the buffer to Png.Write, which flips the rows.
 */
using System.Numerics;

namespace Tavo.WidgetArt;

/// <summary>A small RGBA canvas (origin bottom left) drawn with anti-aliased signed-distance shapes.</summary>
public sealed class Art
{
    public Art(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Paints <paramref name="color"/> (0..1 RGBA) where <paramref name="distance"/> is below 0, blending over what is there.</summary>
    public void Fill(Func<Vector2, float> distance, Vector4 color) => Fill(distance, _ => color);

    public void Fill(Func<Vector2, float> distance, Func<Vector2, Vector4> color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Distance 0 at the centre gives half cover, -0.5 or less full and 0.5 or more
                // none, which softens the edge over one pixel.
                var cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }

                var c = color(p);
                Blend(x, y, c with { W = c.W * cover });
            }
        }
    }

    public void Save(string path) => Png.Write(path, Width, Height, Pixels);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundRect(Vector2 p, Vector2 min, Vector2 max, float r)
    {
        var c = (min + max) * 0.5f;
        // The corner radius comes off here and is added back by the final "- r": width 48 with r
        // 14 leaves 10, and 10 + 14 reaches the edge at 24.
        var half = ((max - min) * 0.5f) - new Vector2(r);
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A stadium (line segment with round caps) from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping to the segment's ends makes the round caps; a and b must differ, as their
        // squared distance is the divisor.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - r;
    }

    private void Blend(int x, int y, Vector4 c)
    {
        var i = ((y * Width) + x) * 4;
        var dst = new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
        var a = c.W + (dst.W * (1f - c.W));
        // Colours are stored unpremultiplied, hence the division by a: half-opaque white over an
        // empty pixel stays white with alpha 0.5.
        var rgb = a <= 0f ? Vector3.Zero : ((new Vector3(c.X, c.Y, c.Z) * c.W) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - c.W))) / a;
        Pixels[i] = (byte)MathF.Round(Math.Clamp(rgb.X, 0f, 1f) * 255f);
        Pixels[i + 1] = (byte)MathF.Round(Math.Clamp(rgb.Y, 0f, 1f) * 255f);
        Pixels[i + 2] = (byte)MathF.Round(Math.Clamp(rgb.Z, 0f, 1f) * 255f);
        Pixels[i + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
    }
}
