using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Gui;

/// <summary>Look of a debug GUI label or button. A font size of 0 means the renderer's default.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public Color TextColor { get; set; } = Color.White;

    public GuiStyle Clone() => new() { FontSize = FontSize, Alignment = Alignment, TextColor = TextColor };
}
