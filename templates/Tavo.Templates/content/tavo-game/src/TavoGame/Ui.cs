using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace TavoGame;

/// <summary>Small builders for the screens: a canvas, panels, labels and buttons laid out in a 540 x 960 portrait frame.</summary>
public static class Ui
{
    /// <summary>The size every screen is laid out for; the canvas scales it to the window.</summary>
    public static readonly Vector2 Reference = new(540, 960);

    /// <summary>A screen-space canvas named <paramref name="name"/> that receives pointer events.</summary>
    public static SceneObject Canvas(string name)
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = Reference;
        canvas.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        }

        return canvas;
    }

    /// <summary>A child rectangle centred at <paramref name="at"/> (from the parent's centre, y up), or stretched over the parent.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 at, Vector2 size, bool stretch = false)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        if (stretch)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
        }

        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return o;
    }

    /// <summary>A coloured panel that does not catch touches.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var image = Rect(parent, name, at, size).AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A centred line of text.</summary>
    public static Text Label(SceneObject parent, string name, Vector2 at, string content, int fontSize, Color color)
    {
        var text = Rect(parent, name, at, new Vector2(500, fontSize * 1.6f)).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a caption that calls <paramref name="onClick"/>.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 at, string caption, Action onClick)
    {
        var o = Rect(parent, name, at, new Vector2(280, 110));
        o.AddComponent<Image>().Color = new Color(1f, 0.62f, 0.25f);
        Label(o, "Caption", Vector2.Zero, caption, 44, Color.White);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
