/*
 * Both measuring and drawing fetch a font for the pixel size and pass the text to Raylib through
 * one reusable UTF-8 buffer. Drawing places the whole block vertically once, then encodes,
 * measures, aligns and draws line by line, so an encoded line is finished with before the next one
 * overwrites it.
 */
using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using RlColor = Raylib_cs.Color;

namespace Tavo.Engine.Desktop;

/// <summary>Draws text in a rectangle (top-left origin) with an alignment, without allocating.</summary>
internal sealed unsafe class TextPainter
{
    private readonly FontLibrary _fonts;
    private readonly Utf8Text _utf8 = new();

    public TextPainter(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    public static float Spacing(int size) => MathF.Max(0f, size / 20f);

    public Vector2 Measure(string text, int size)
    {
        var font = _fonts.Get(size);
        return Raylib.MeasureTextEx(font, _utf8.Encode(text), size, Spacing(size));
    }

    /// <summary>Text in <paramref name="rect"/>; lines break at '\n' only, each aligned on its own.</summary>
    public void Draw(string text, Rect rect, int size, TextAnchor anchor, RlColor color)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0)
        {
            return;
        }

        var font = _fonts.Get(size);
        var spacing = Spacing(size);
        var lineHeight = size * 1.15f;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }

        // The extra leading below the last line is not part of the block: at size 20 the line
        // height is 23, so two lines take 46 - 3 = 43 pixels.
        var blockHeight = (lines * lineHeight) - (lineHeight - size);
        var y = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - blockHeight,
            _ => rect.Y + ((rect.Height - blockHeight) * 0.5f),
        };

        var start = 0;
        // The <= lets a trailing '\n' yield a final empty line, matching the count above: for
        // "a\n" start runs 0, 2, 3, and IndexOf accepts a start equal to the length.
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var line = _utf8.Encode(text.AsSpan(start, end - start));
            var width = Raylib.MeasureTextEx(font, line, size, spacing).X;
            var x = anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };

            // Rounding happens here and not in y itself, so rounding errors do not add up over
            // many lines.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            y += lineHeight;
            start = end + 1;
        }
    }
}
