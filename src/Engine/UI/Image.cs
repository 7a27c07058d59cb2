/*
 * Builds the mesh for a sprite or plain rectangle, whole or cut down to a fill amount.
 * OnPopulateMesh, reached through Graphic.PopulateMesh once the old vertices are cleared, takes
 * texture coordinates from SpriteUv and emits a full rectangle, a cropped one for the linear
 * fills, or a fan from AddRadial. AddRadial cuts its rim points to the rectangle with ClipToRect
 * and maps them to the texture with UvAt. Setting a property builds nothing; each build works from
 * the current values.
 */
using System.Numerics;
using Tavo.Engine.Assets;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.UI;

/// <summary>A sprite (or a plain colour when it has none) drawn in its rectangle, optionally filled partly.</summary>
public class Image : MaskableGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts: 0 = left/bottom (or the first corner or edge for radial fills).</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN and both infinities become 0, because Math.Clamp would let NaN through into the mesh
        // arithmetic.
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size (at 100 pixels per unit).</summary>
    public override void SetNativeSize()
    {
        var rt = RectTransform;
        if (Sprite is null || rt is null)
        {
            return;
        }

        // At 50 pixels per unit the scale is 2, so a sprite 200 pixels wide gives a width of 400.
        var scale = 100f / Sprite.PixelsPerUnit;
        // Bringing the anchors together stops the rectangle stretching with its parent, so
        // SizeDelta is its full size.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width * scale, Sprite.Rect.Height * scale);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rt = RectTransform;
        if (rt is null)
        {
            return;
        }

        var r = rt.Rect;
        var (uvMin, uvMax) = SpriteUv();
        // A filled image at 1 also takes this path, so the fill method and origin matter only
        // below 1.
        if (Type != ImageType.Filled || _fillAmount >= 1f)
        {
            vh.AddRect(r, Color, uvMin, uvMax);
            return;
        }

        if (_fillAmount <= 0f)
        {
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture range shrink by the same factor, so the sprite is revealed
                // rather than squeezed. With width 200 and amount 0.25, w is 50; origin 1 keeps
                // the right-hand 50 and the last quarter of the texture range, and any other
                // origin keeps the left.
                var w = r.Width * _fillAmount;
                var uw = (uvMax.X - uvMin.X) * _fillAmount;
                var part = FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                var pMin = FillOrigin == 1 ? new Vector2(uvMax.X - uw, uvMin.Y) : uvMin;
                var pMax = FillOrigin == 1 ? uvMax : new Vector2(uvMin.X + uw, uvMax.Y);
                vh.AddRect(part, Color, pMin, pMax);
                break;
            }

            case FillMethod.Vertical:
            {
                // Same cropping along Y: origin 1 keeps the part below YMax, any other origin the
                // part above the bottom edge.
                var h = r.Height * _fillAmount;
                var uh = (uvMax.Y - uvMin.Y) * _fillAmount;
                var part = FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                var pMin = FillOrigin == 1 ? new Vector2(uvMin.X, uvMax.Y - uh) : uvMin;
                var pMax = FillOrigin == 1 ? uvMax : new Vector2(uvMax.X, uvMin.Y + uh);
                vh.AddRect(part, Color, pMin, pMax);
                break;
            }

            default:
                AddRadial(vh, r, uvMin, uvMax);
                break;
        }
    }

    private (Vector2 Min, Vector2 Max) SpriteUv()
    {
        // The full 0..1 range stands in when there is no sprite, and a texture without size never
        // becomes a divisor.
        if (Sprite is null || Sprite.Texture.Width <= 0 || Sprite.Texture.Height <= 0)
        {
            return (Vector2.Zero, Vector2.One);
        }

        var tw = (float)Sprite.Texture.Width;
        var th = (float)Sprite.Texture.Height;
        var sr = Sprite.Rect;
        // Pixels divided by texture size: a sprite spanning 64 to 128 in a texture 256 wide gets U
        // from 0.25 to 0.5.
        return (new Vector2(sr.XMin / tw, sr.YMin / th), new Vector2(sr.XMax / tw, sr.YMax / th));
    }

    /// <summary>A fan of triangles around the centre (or the origin corner/edge) sweeping the fill angle.</summary>
    private void AddRadial(VertexHelper vh, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        float total;
        Vector2 centre;
        float startDeg;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                total = 90f;
                // Masking with 3 folds any origin into 0..3, so 5 acts as 1. The centre and the
                // start angle below use the same index and must be changed together: corner 0 is
                // bottom left and starts at 90 degrees, from where a clockwise sweep comes down to
                // 0 across the rectangle.
                centre = (FillOrigin & 3) switch
                {
                    0 => new Vector2(r.XMin, r.YMin),
                    1 => new Vector2(r.XMin, r.YMax),
                    2 => new Vector2(r.XMax, r.YMax),
                    _ => new Vector2(r.XMax, r.YMin),
                };
                startDeg = (FillOrigin & 3) switch
                {
                    0 => 90f,
                    1 => 0f,
                    2 => 270f,
                    _ => 180f,
                };
                break;
            case FillMethod.Radial180:
                total = 180f;
                centre = (FillOrigin & 3) switch
                {
                    0 => new Vector2(r.Center.X, r.YMin),
                    1 => new Vector2(r.XMin, r.Center.Y),
                    2 => new Vector2(r.Center.X, r.YMax),
                    _ => new Vector2(r.XMax, r.Center.Y),
                };
                startDeg = (FillOrigin & 3) switch
                {
                    0 => 180f,
                    1 => 90f,
                    2 => 0f,
                    _ => 270f,
                };
                break;
            default:
                total = 360f;
                centre = r.Center;
                startDeg = (FillOrigin & 3) switch
                {
                    0 => 270f,
                    1 => 180f,
                    2 => 90f,
                    _ => 0f,
                };
                break;
        }

        // Angles grow anticlockwise from the positive X axis, so a clockwise fill needs a negative
        // sweep.
        var sweep = total * FillAmount * (FillClockwise ? -1f : 1f);
        var start = startDeg;
        if (FillMethod != FillMethod.Radial360 && FillClockwise)
        {
            start = startDeg;
        }

        const int segments = 24;
        // Rounding up keeps each step at 15 degrees or less: a 90 degree fill at 0.5 gives 24 *
        // 0.5 * 90 / 360 = 3 steps of 15. The minimum of 1 protects the division by n below.
        var n = Math.Max(1, (int)MathF.Ceiling(segments * FillAmount * total / 360f));
        // Indices are relative to the vertices already in the helper; the centre takes baseIndex
        // and rim point i takes baseIndex + 1 + i.
        var baseIndex = vh.VertexCount;
        vh.AddVert(new Vector3(centre, 0), Color, UvAt(centre, r, uvMin, uvMax));
        // Twice the longer side exceeds the diagonal, so an unclipped ray ends outside the
        // rectangle and ClipToRect decides where the rim lies.
        var reach = MathF.Max(r.Width, r.Height) * 2f;
        for (var i = 0; i <= n; i++)
        {
            var a = (start + (sweep * i / n)) * MathX.Deg2Rad;
            var p = ClipToRect(centre, new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach, r);
            vh.AddVert(new Vector3(p, 0), Color, UvAt(p, r, uvMin, uvMax));
            // The first rim point has no predecessor; each later one closes a triangle with the
            // centre and the point before it.
            if (i > 0)
            {
                vh.AddTriangle(baseIndex, baseIndex + i, baseIndex + i + 1);
            }
        }
    }

    private static Vector2 UvAt(Vector2 p, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        // A rectangle with no width or height maps to the minimum coordinate instead of dividing
        // by zero.
        var tx = r.Width <= 0 ? 0 : (p.X - r.X) / r.Width;
        var ty = r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height;
        return new Vector2(float.Lerp(uvMin.X, uvMax.X, tx), float.Lerp(uvMin.Y, uvMax.Y, ty));
    }

    private static Vector2 ClipToRect(Vector2 from, Vector2 dir, Rect r)
    {
        // t is the share of dir that can be travelled before the first edge is met. From (0,0) in
        // a 100 by 50 rectangle with dir (141.4, 141.4), X allows 0.707 and Y 0.354, so the point
        // is (50, 50). An axis with almost no movement sets no limit, which avoids dividing by
        // zero.
        var t = 1f;
        if (dir.X > 1e-6f)
        {
            t = MathF.Min(t, (r.XMax - from.X) / dir.X);
        }
        else if (dir.X < -1e-6f)
        {
            t = MathF.Min(t, (r.XMin - from.X) / dir.X);
        }

        if (dir.Y > 1e-6f)
        {
            t = MathF.Min(t, (r.YMax - from.Y) / dir.Y);
        }
        else if (dir.Y < -1e-6f)
        {
            t = MathF.Min(t, (r.YMin - from.Y) / dir.Y);
        }

        // A negative t is raised to 0, so the point never moves backwards from the start.
        return from + (dir * MathF.Max(0f, t));
    }
}
