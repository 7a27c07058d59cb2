using Tavo.Engine.Assets;
using Tavo.Engine.Gui;

namespace Tavo.Engine.UI;

/// <summary>A run of text in its rectangle: font, size, colour, alignment and wrapping.</summary>
public class Text : MaskableGraphic
{
    private string _content = string.Empty;
    private int _fontSize = 14;

    /// <summary>The renderer's measure; without one, glyphs count as 0.55 of the font size wide.</summary>
    public static TextMeasure? Measure { get; set; }

    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
    }

    public Font? Font { get; set; }

    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Clamp(value, 1, 1000);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    public float LineHeight => _fontSize * (LineSpacing > 0f ? LineSpacing : 1f) * 1.15f;

    /// <summary>Width of the widest line, unwrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            var max = 0f;
            foreach (var line in _content.Split('\n'))
            {
                max = MathF.Max(max, MeasureWidth(line));
            }

            return max;
        }
    }

    public float MeasureWidth(ReadOnlySpan<char> text) =>
        Measure?.Invoke(Font, _fontSize, text) ?? text.Length * _fontSize * 0.55f;

    /// <summary>The lines to draw after wrapping (and truncating, when set) to the rectangle.</summary>
    public void GetLines(List<string> lines)
    {
        lines.Clear();
        var rt = RectTransform;
        var width = rt?.Rect.Width ?? float.MaxValue;
        var height = rt?.Rect.Height ?? float.MaxValue;
        foreach (var paragraph in _content.Replace("\r\n", "\n").Split('\n'))
        {
            if (HorizontalOverflow == HorizontalWrapMode.Overflow || MeasureWidth(paragraph) <= width)
            {
                lines.Add(paragraph);
                continue;
            }

            var current = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && MeasureWidth(candidate) > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            lines.Add(current);
        }

        if (VerticalOverflow == VerticalWrapMode.Truncate && lines.Count > 1)
        {
            var fit = Math.Max(1, (int)(height / LineHeight));
            if (lines.Count > fit)
            {
                lines.RemoveRange(fit, lines.Count - fit);
            }
        }
    }

    /// <summary>Text draws through the renderer's font path, not as a mesh.</summary>
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
