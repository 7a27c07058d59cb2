using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Gui;
using Tavo.Engine.UI;
using EngineColor = Tavo.Engine.Mathematics.Color;
using EngineFont = Tavo.Engine.Assets.Font;
using EngineRect = Tavo.Engine.Mathematics.Rect;
using RlColor = Raylib_cs.Color;
using UiImage = Tavo.Engine.UI.Image;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>
/// Draws the screen-space canvases over the 3D view in the UI's drawing order: each graphic's mesh
/// (sprites with their texture, sliced sprites in nine parts, filled images as the UI builds them) and
/// texts through the font's glyph atlas at the size the canvas scaler gives them. Canvas space is
/// screen pixels from the bottom left; the target is drawn from the top left.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly VertexHelper _vh = new();
    private readonly TextureCache _textures;
    private readonly FontLibrary _defaultFont;
    private readonly Utf8Text _utf8 = new();
    private readonly Dictionary<Text, LineCache> _lines = new();
    private readonly List<Text> _stale = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private int _frame;
    private bool _clipping;
    private EngineRect _clip;

    public UiRenderer(TextureCache textures, FontLibrary defaultFont)
    {
        _textures = textures;
        _defaultFont = defaultFont;
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Text measuring with the real glyphs, so that the UI wraps lines where they will be drawn.</summary>
    public float Measure(EngineFont? font, int size, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || size <= 0)
        {
            return 0f;
        }

        var f = FontOf(font).Get(size);
        return Raylib.MeasureTextEx(f, _utf8.Encode(text), size, TextPainter.Spacing(size)).X;
    }

    public void Draw(int targetHeight)
    {
        Drawn = 0;
        _frame++;
        var ui = UISystem.Current;
        if (ui is null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g is null || !g.IsAlive || !g.IsActiveAndEnabled)
            {
                continue;
            }

            var canvas = g.Canvas;
            if (canvas is null || canvas.RootCanvas.RenderMode == RenderMode.WorldSpace)
            {
                continue;
            }

            Clip(g);
            if (g is Text text)
            {
                DrawText(text, targetHeight);
            }
            else
            {
                DrawGraphic(g, targetHeight);
            }

            Drawn++;
        }

        Rlgl.DrawRenderBatchActive();
        if (_clipping)
        {
            Rlgl.DisableScissorTest();
            _clipping = false;
        }

        Rlgl.EnableBackfaceCulling();
        ForgetGoneTexts();
    }

    /// <summary>
    /// A maskable graphic inside a scroll view's viewport shows only within the viewport. The scissor
    /// changes (and the batch is drawn) only where the clip does.
    /// </summary>
    private void Clip(Graphic g)
    {
        var want = false;
        var rect = default(EngineRect);
        if (g is MaskableGraphic { Maskable: true } && ViewportOf(g) is { } viewport)
        {
            viewport.GetWorldCorners(_corners);
            // Canvas space is the target's pixels with the origin at the bottom left, as the scissor wants.
            rect = EngineRect.MinMax(MathF.Floor(_corners[0].X), MathF.Floor(_corners[0].Y), MathF.Ceiling(_corners[2].X), MathF.Ceiling(_corners[2].Y));
            want = true;
        }

        if (want == _clipping && (!want || rect == _clip))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (want)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)rect.X, (int)rect.Y, Math.Max(0, (int)rect.Width), Math.Max(0, (int)rect.Height));
        }
        else
        {
            Rlgl.DisableScissorTest();
        }

        _clipping = want;
        _clip = rect;
    }

    /// <summary>The viewport of the nearest scroll view that holds <paramref name="g"/> inside its viewport.</summary>
    private static RectTransform? ViewportOf(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is { Viewport: { } viewport } && viewport.IsAlive)
            {
                // Only what lies within the viewport is clipped, not the scroll view's own frame.
                if (g.Transform.IsChildOf(viewport.Transform))
                {
                    return viewport;
                }
            }
        }

        return null;
    }

    private void DrawGraphic(Graphic g, int targetHeight, bool world = false)
    {
        var tint = g.Tint;
        var image = g as UiImage;
        var sprite = image?.Sprite;
        if (image != null && sprite != null && sprite.IsAlive && sprite.HasBorder && image.Type == ImageType.Sliced && g.RectTransform is { } rt)
        {
            _vh.Clear();
            AddSliced(_vh, rt.Rect, sprite, image.Color);
        }
        else
        {
            g.PopulateMesh(_vh);
        }

        if (_vh.IndexCount == 0)
        {
            return;
        }

        var texture = sprite != null && sprite.IsAlive ? _textures.Get(sprite.Texture) : TextureCache.White;
        var m = g.Transform.LocalToWorld;
        if (world)
        {
            DrawWorldMesh(texture, m, tint);
            return;
        }

        var verts = _vh.Vertices;
        var idx = _vh.Indices;
        // Raylib batches textured geometry as quads (a mode change drops the texture), so each
        // triangle goes in as a quad with its last corner twice.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        for (var k = 0; k + 2 < idx.Count; k += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Corner(verts[idx[k]], m, tint, targetHeight);
            Corner(verts[idx[k + 1]], m, tint, targetHeight);
            Corner(verts[idx[k + 2]], m, tint, targetHeight);
            Corner(verts[idx[k + 2]], m, tint, targetHeight);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The graphics of world-space canvases that <paramref name="camera"/> sees, in its 3D pass (its
    /// matrices are current): meshes in world coordinates, texts through a matrix that lays the glyphs
    /// on the canvas plane with one canvas unit per glyph pixel.
    /// </summary>
    public void DrawWorld(Cameras.Camera camera)
    {
        var ui = UISystem.Current;
        if (ui is null)
        {
            return;
        }

        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g is null || !g.IsAlive || !g.IsActiveAndEnabled || !camera.SeesLayer(g.SceneObject.Layer))
            {
                continue;
            }

            var canvas = g.Canvas;
            if (canvas is null || canvas.RootCanvas.RenderMode != RenderMode.WorldSpace)
            {
                continue;
            }

            if (g is Text text)
            {
                DrawWorldText(text);
            }
            else
            {
                DrawGraphic(g, 0, world: true);
            }
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void DrawWorldMesh(Texture2D texture, in Matrix4x4 m, EngineColor tint)
    {
        var verts = _vh.Vertices;
        var idx = _vh.Indices;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        for (var k = 0; k + 2 < idx.Count; k += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            WorldCorner(verts[idx[k]], m, tint);
            WorldCorner(verts[idx[k + 1]], m, tint);
            WorldCorner(verts[idx[k + 2]], m, tint);
            WorldCorner(verts[idx[k + 2]], m, tint);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void WorldCorner(in UIVertex v, in Matrix4x4 m, EngineColor tint)
    {
        var p = Vector3.Transform(v.Position, m);
        var c = v.Color * tint;
        Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawWorldText(Text text)
    {
        var rt = text.RectTransform;
        if (rt is null || string.IsNullOrEmpty(text.Content))
        {
            return;
        }

        var r = rt.Rect;
        // Glyph space runs right and down from the rectangle's top left, one unit per canvas unit.
        var toWorld = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(r.XMin, r.YMax, 0f) * text.Transform.LocalToWorld;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Raylib reads the 16 floats as columns: the engine's rows are exactly those columns.
        Rlgl.MultMatrixf((float*)&toWorld);
        DrawLines(text, new EngineRect(0f, 0f, r.Width, r.Height), 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    private static void Corner(in UIVertex v, in Matrix4x4 m, EngineColor tint, int targetHeight)
    {
        var p = Vector3.Transform(v.Position, m);
        var c = v.Color * tint;
        Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex2f(p.X, targetHeight - p.Y);
    }

    /// <summary>Nine parts: the corners keep their pixel size, edges stretch one way, the centre both.</summary>
    private static void AddSliced(VertexHelper vh, EngineRect r, Assets.Sprite sprite, EngineColor color)
    {
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        var sr = sprite.Rect;
        var b = sprite.Border;
        // Border sizes in canvas units (100 pixels per unit is one canvas unit per pixel).
        var k = 100f / sprite.PixelsPerUnit;
        var left = b.X * k;
        var bottom = b.Y * k;
        var right = b.Z * k;
        var top = b.W * k;
        // A rectangle smaller than its borders shrinks them evenly.
        var sx = left + right > r.Width && left + right > 0f ? r.Width / (left + right) : 1f;
        var sy = bottom + top > r.Height && bottom + top > 0f ? r.Height / (bottom + top) : 1f;
        left *= sx;
        right *= sx;
        bottom *= sy;
        top *= sy;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bottom, r.YMax - top, r.YMax };
        Span<float> us = stackalloc float[] { sr.XMin / tw, (sr.XMin + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw };
        Span<float> vs = stackalloc float[] { sr.YMin / th, (sr.YMin + b.Y) / th, (sr.YMax - b.W) / th, sr.YMax / th };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                {
                    continue;
                }

                vh.AddRect(new EngineRect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), color, new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]));
            }
        }
    }

    private void DrawText(Text text, int targetHeight)
    {
        var rt = text.RectTransform;
        if (rt is null || string.IsNullOrEmpty(text.Content))
        {
            return;
        }

        rt.GetWorldCorners(_corners);
        // Canvas units to pixels: the transform's scale (the canvas scaler's factor).
        var scale = (_corners[3].X - _corners[0].X) / MathF.Max(1e-6f, rt.Rect.Width);
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            scale = 1f;
        }

        var rect = new EngineRect(_corners[0].X, targetHeight - _corners[1].Y, _corners[3].X - _corners[0].X, _corners[1].Y - _corners[0].Y);
        DrawLines(text, rect, scale);
    }

    /// <summary>The text's lines in <paramref name="rect"/> (top-left origin, y down) at <paramref name="scale"/> pixels per canvas unit.</summary>
    private void DrawLines(Text text, EngineRect rect, float scale)
    {
        var size = Math.Max(1, (int)MathF.Round(text.FontSize * scale));
        var font = FontOf(text.Font).Get(size);
        var spacing = TextPainter.Spacing(size);
        var lines = LinesOf(text);
        var lineHeight = text.LineHeight * scale;
        var block = (lines.Count * lineHeight) - (lineHeight - size);
        var y = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - block,
            _ => rect.Y + ((rect.Height - block) * 0.5f),
        };
        var c = text.DrawColor;
        var color = new RlColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        for (var i = 0; i < lines.Count; i++)
        {
            if (text.VerticalOverflow == VerticalWrapMode.Truncate && y + size > rect.YMax + 0.5f && i > 0)
            {
                break;
            }

            var line = _utf8.Encode(lines[i]);
            var width = Raylib.MeasureTextEx(font, line, size, spacing).X;
            var x = text.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>The text's wrapped lines, worked out again only when what decides them changes.</summary>
    private List<string> LinesOf(Text text)
    {
        var width = text.RectTransform?.Rect.Width ?? 0f;
        if (!_lines.TryGetValue(text, out var cache))
        {
            cache = new LineCache();
            _lines.Add(text, cache);
        }

        if (!ReferenceEquals(cache.Content, text.Content) || cache.Width != width || cache.Size != text.FontSize || !ReferenceEquals(cache.Font, text.Font) || cache.Wrap != text.HorizontalOverflow)
        {
            text.GetLines(cache.Lines);
            cache.Content = text.Content;
            cache.Width = width;
            cache.Size = text.FontSize;
            cache.Font = text.Font;
            cache.Wrap = text.HorizontalOverflow;
        }

        cache.Frame = _frame;
        return cache.Lines;
    }

    private void ForgetGoneTexts()
    {
        if ((_frame & 255) != 0)
        {
            return;
        }

        foreach (var (t, c) in _lines)
        {
            if (!t.IsAlive || _frame - c.Frame > 255)
            {
                _stale.Add(t);
            }
        }

        foreach (var t in _stale)
        {
            _lines.Remove(t);
        }

        _stale.Clear();
    }

    private FontLibrary FontOf(EngineFont? font)
    {
        if (font is null || !font.IsAlive)
        {
            return _defaultFont;
        }

        if (font.RendererSlot is FontLibrary lib)
        {
            return lib;
        }

        lib = new FontLibrary(font.Data, font.ProjectPath.Length > 0 ? font.ProjectPath : font.Name);
        font.RendererSlot = lib;
        return lib;
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);

    public void Dispose() => _lines.Clear();

    private sealed class LineCache
    {
        public readonly List<string> Lines = new();
        public string? Content;
        public float Width = -1f;
        public int Size;
        public EngineFont? Font;
        public HorizontalWrapMode Wrap;
        public int Frame;
    }
}
