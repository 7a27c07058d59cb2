/*
 * Paints a list of recorded GUI commands with Raylib shapes, leaving the text to the shared
 * TextPainter. Draw makes one pass in list order, so later commands cover earlier ones, and each
 * shape is drawn before its own text.
 */
using Raylib_cs;
using Tavo.Engine.Gui;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Tavo.Engine.Desktop;

/// <summary>Draws the debug GUI's recorded commands over the game view (top-left origin, game pixels).</summary>
internal sealed class DebugGuiPainter
{
    private static readonly RlColor BoxFill = new(20, 24, 32, 170);
    private static readonly RlColor ButtonFill = new(60, 70, 90, 220);
    private static readonly RlColor ButtonPressed = new(110, 130, 170, 235);
    private static readonly RlColor Outline = new(255, 255, 255, 90);
    private readonly TextPainter _text;

    public DebugGuiPainter(TextPainter text) => _text = text;

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    Raylib.DrawRectangleRounded(r, 0.15f, 6, BoxFill);
                    // Box captions sit at the top centre whatever alignment the command carries;
                    // buttons and plain text follow the command.
                    _text.Draw(c.Text, Inset(c.Rect, 6f), c.FontSize, TextAnchor.UpperCenter, Colors.ToRaylib(c.TextColor));
                    break;
                case GuiCommandKind.Button:
                    Raylib.DrawRectangleRounded(r, 0.3f, 8, c.Pressed ? ButtonPressed : ButtonFill);
                    Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, 1f, Outline);
                    _text.Draw(c.Text, Inset(c.Rect, 4f), c.FontSize, c.Alignment, Colors.ToRaylib(c.TextColor));
                    break;
                // Any other kind is text alone, laid out in the full rectangle without an inset.
                default:
                    _text.Draw(c.Text, c.Rect, c.FontSize, c.Alignment, Colors.ToRaylib(c.TextColor));
                    break;
            }
        }
    }

    /// <summary>
    /// Shrinks the rectangle on all four sides. The size stops at 0: a width of 10 inset by 6 would
    /// otherwise be -2.
    /// </summary>
    private static Mathematics.Rect Inset(Mathematics.Rect r, float by) => new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - (2 * by)), MathF.Max(0f, r.Height - (2 * by)));
}
