using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Demos;

/// <summary>
/// The frame every demo shares, in the game's own art: a canvas at the game's reference size, a title
/// panel with a one-line hint at the top and a status pill at the bottom, drawn with the hall's panel
/// sprite, palette and bold font.
/// </summary>
public static class DemoKit
{
    /// <summary>The game's text and panel ink (the pause screen's dark blue).</summary>
    public static readonly Color Ink = new(0.23f, 0.29f, 0.48f, 1f);

    /// <summary>The hall's translucent panel tint: white text stays readable on any background.</summary>
    public static readonly Color PanelTint = new(0.16f, 0.2f, 0.38f, 0.78f);

    /// <summary>The game's cream panel colour, for rows and fields.</summary>
    public static readonly Color Cream = new(1f, 0.97f, 0.92f, 1f);

    /// <summary>The highlight colour of the hall's current level.</summary>
    public static readonly Color Orange = new(1f, 0.62f, 0.25f, 1f);

    /// <summary>The reference size of every screen of the game.</summary>
    public static readonly Vector2 Reference = new(540, 960);

    /// <summary>The game's bold font.</summary>
    public static Font? Bold => AssetLoader.Instance.Load<Font>("Fonts/Quicksand-Bold.ttf").Asset as Font;

    /// <summary>A sprite of the game's screens by name (panel, button_green, ...), or null when the content lacks it.</summary>
    public static Sprite? Sprite(string name) => name == Tile
        ? Resources.Load<Sprite>("Game/Widgets/panel")
        : AssetLoader.Instance.Load<Sprite>(SpriteFolder + name + ".png").Asset as Sprite;

    /// <summary>The widgets' small white rounded tile: rows, fields and chips take any tint.</summary>
    public const string Tile = "tile";

    private const string SpriteFolder = "Assets/DodovAred/Resources/Game/UI/Sprites/";

    /// <summary>Makes the canvas (with its event system) that the demo's frame and widgets live on.</summary>
    public static SceneObject Canvas()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = Reference;
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }

    /// <summary>The title panel with the hint under it; returns the status line shown at the bottom.</summary>
    public static Text Frame(SceneObject canvas, string title, string hint, string status = "", float statusAt = 48f)
    {
        var head = Panel(canvas, "Title", new Vector2(0, -84), new Vector2(500, 140), PanelTint, top: true);
        Label(head, title, new Vector2(0, 26), new Vector2(470, 60), 40, Color.White);
        Label(head, hint, new Vector2(0, -32), new Vector2(470, 56), 20, Color.White);
        var pill = Panel(canvas, "Status", new Vector2(0, statusAt), new Vector2(500, 64), PanelTint, bottom: true);
        return Label(pill, status, Vector2.Zero, new Vector2(470, 56), 20, Color.White);
    }

    /// <summary>A rectangle anchored at the centre, the top or the bottom middle of its parent.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 at, Vector2 size, bool top = false, bool bottom = false)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        var y = top ? 1f : bottom ? 0f : 0.5f;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, y);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return o;
    }

    /// <summary>A sliced game panel in the given tint.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 at, Vector2 size, Color tint, bool top = false, bool bottom = false, string sprite = "panel")
    {
        var o = Rect(parent, name, at, size, top, bottom);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite(sprite);
        image.Type = ImageType.Sliced;
        image.Color = tint;
        image.RaycastTarget = false;
        return o;
    }

    /// <summary>Centred text in the game's bold font.</summary>
    public static Text Label(SceneObject parent, string text, Vector2 at, Vector2 size, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = Rect(parent, "Label", at, size);
        var t = o.AddComponent<Text>();
        t.Font = Bold;
        t.Content = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A game button (button_green, button_blue, button_orange) with a white label.</summary>
    public static Button Button(SceneObject parent, string text, Vector2 at, Vector2 size, string sprite, Action? onClick, bool bottom = false)
    {
        var o = Rect(parent, text, at, size, bottom: bottom);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite(sprite);
        image.Type = ImageType.Sliced;
        var b = o.AddComponent<Button>();
        if (onClick is not null)
        {
            b.OnClick.AddListener(() => onClick());
        }

        var fit = (size.X - 24f) / MathF.Max(1, text.Length) * 1.9f;   // a bold glyph is about half its size wide
        Label(o, text, new Vector2(0, 4), new Vector2(size.X - 20, size.Y - 10), (int)MathF.Min(MathF.Min(36f, size.Y * 0.42f), fit), Color.White);
        return b;
    }
}
