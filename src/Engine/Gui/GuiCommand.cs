using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Gui;

/// <summary>One recorded debug GUI element, in screen pixels with the origin at the top left.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, int FontSize, TextAnchor Alignment, Color TextColor, bool Pressed);
