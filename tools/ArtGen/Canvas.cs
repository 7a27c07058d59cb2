/*
 * Rasterises shapes given as distance functions into an array of float pixels, each fill
 * composited over the ones before it. Fill samples the distance at every pixel centre, turns it
 * into coverage, scales the colour's alpha by that and hands the result to Blend. RoundRect and
 * Circle supply distances, Rgba.Hex and Rgba.Lerp colours.
 */
namespace Tavo.ArtGen;

/// <summary>A straight-alpha RGBA image with y up, drawn with anti-aliased signed-distance shapes.</summary>
public sealed class Canvas
{
    private readonly Rgba[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Rgba this[int x, int y]
    {
        // Rows are stored one after another. Keep x within 0 to Width - 1, since an x beyond that
        // can land in a neighbouring row without an exception.
        get => _pixels[(y * Width) + x];
        set => _pixels[(y * Width) + x] = value;
    }

    /// <summary>Paints every pixel by its signed distance to a shape (negative inside) and a colour at that point.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Rgba> color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var d = distance(px, py);
                // The edge ramp is one pixel wide: a distance of -0.5 or less covers fully, 0
                // covers half, 0.5 or more nothing.
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = color(px, py);
                Blend(x, y, c with { A = c.A * coverage });
            }
        }
    }

    public void Blend(int x, int y, Rgba src)
    {
        var dst = this[x, y];
        var a = src.A + (dst.A * (1f - src.A));
        // Two fully transparent colours leave nothing to draw, and the division below needs a
        // non-zero alpha.
        if (a <= 0f)
        {
            return;
        }

        this[x, y] = new Rgba(
            ((src.R * src.A) + (dst.R * dst.A * (1f - src.A))) / a,
            ((src.G * src.A) + (dst.G * dst.A * (1f - src.A))) / a,
            ((src.B * src.A) + (dst.B * dst.A * (1f - src.A))) / a,
            a);
    }

    /// <summary>Distance to a rounded rectangle centred at (cx, cy) with half sizes (hx, hy) and corner radius r.</summary>
    public static float RoundRect(float px, float py, float cx, float cy, float hx, float hy, float r)
    {
        // How far the point lies beyond the rectangle shrunk by r on each axis. With half sizes 10
        // and r 2, the centre gives -8 on both, and the result is -8 - 2 = -10.
        var qx = MathF.Abs(px - cx) - hx + r;
        var qy = MathF.Abs(py - cy) - hy + r;
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public static float Circle(float px, float py, float cx, float cy, float r) =>
        MathF.Sqrt(((px - cx) * (px - cx)) + ((py - cy) * (py - cy))) - r;
}

public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float a = 1f)
    {
        // Expects RRGGBB digits; alpha comes only from the parameter.
        var v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return new Rgba(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, a);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }
}
