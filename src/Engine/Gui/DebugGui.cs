using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Gui;

/// <summary>
/// Immediate-mode debug interface. Calls made from OnGUI are recorded for the renderer to draw; a button
/// returns true in the frame after the pointer was released over it. Coordinates are pixels from the
/// top-left corner of the game view. Automatic layout stacks elements vertically from the top left.
/// </summary>
public sealed class DebugGui
{
    public const int DefaultFontSize = 16;
    private const float LineHeight = 24f;
    private const float ButtonHeight = 36f;
    private const float Margin = 4f;

    private readonly List<GuiCommand> _commands = new(64);
    private readonly Stack<(float X, float Y, float Width)> _areas = new();
    private Vector2? _releasedAt;
    private Vector2 _pointer;
    private bool _pointerDown;
    private float _cursorX;
    private float _cursorY;
    private float _areaWidth;

    /// <summary>What was recorded during the last OnGUI pass.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    public bool Recording { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The host reports the pointer in GUI coordinates (top-left origin) every frame.</summary>
    public void SetPointer(Vector2 position, bool down, bool releasedThisFrame)
    {
        _pointer = position;
        _pointerDown = down;
        _releasedAt = releasedThisFrame ? position : null;
    }

    internal void Begin(int screenWidth, int screenHeight)
    {
        _commands.Clear();
        _areas.Clear();
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _cursorX = Margin;
        _cursorY = Margin;
        _areaWidth = MathF.Max(0f, screenWidth - (2 * Margin));
        Recording = true;
    }

    internal void End()
    {
        Recording = false;
        _releasedAt = null;
    }

    public void Label(Rect rect, string text, GuiStyle? style = null) =>
        Add(GuiCommandKind.Label, rect, text, style);

    public void Box(Rect rect, string text, GuiStyle? style = null) =>
        Add(GuiCommandKind.Box, rect, text, style);

    public bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        var pressed = _pointerDown && rect.Contains(_pointer);
        Add(GuiCommandKind.Button, rect, text, style, pressed);
        return Recording && _releasedAt is { } p && rect.Contains(p);
    }

    /// <summary>Starts a vertical layout area; elements added with the layout calls stack inside it.</summary>
    public void BeginVertical(float x, float y, float width)
    {
        _areas.Push((_cursorX, _cursorY, _areaWidth));
        _cursorX = x;
        _cursorY = y;
        _areaWidth = width;
    }

    public void BeginVertical() => BeginVertical(_cursorX, _cursorY, _areaWidth);

    public void EndVertical()
    {
        if (_areas.Count == 0)
        {
            return;
        }

        var cursorY = _cursorY;
        (_cursorX, _cursorY, _areaWidth) = _areas.Pop();
        _cursorY = MathF.Max(_cursorY, cursorY);
    }

    public void LayoutLabel(string text, GuiStyle? style = null)
    {
        var h = LineHeight * (style?.FontSize > 0 ? style.FontSize / (float)DefaultFontSize : 1f);
        Label(new Rect(_cursorX, _cursorY, _areaWidth, h), text, style);
        _cursorY += h;
    }

    public bool LayoutButton(string text, GuiStyle? style = null)
    {
        var clicked = Button(new Rect(_cursorX, _cursorY, _areaWidth, ButtonHeight), text, style);
        _cursorY += ButtonHeight + Margin;
        return clicked;
    }

    public void Space(float pixels) => _cursorY += pixels;

    private void Add(GuiCommandKind kind, Rect rect, string text, GuiStyle? style, bool pressed = false)
    {
        if (!Recording)
        {
            return;
        }

        _commands.Add(new GuiCommand(
            kind,
            rect,
            text ?? string.Empty,
            style?.FontSize > 0 ? style.FontSize : DefaultFontSize,
            style?.Alignment ?? (kind == GuiCommandKind.Label ? TextAnchor.UpperLeft : TextAnchor.MiddleCenter),
            style?.TextColor ?? Color.White,
            pressed));
    }
}
