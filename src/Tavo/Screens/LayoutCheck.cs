using System.Globalization;
using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.UI;

namespace Tavo.Screens;

/// <summary>One laid-out element in screen pixels (origin bottom left).</summary>
/// <param name="Path">The element's object path from its screen, for messages.</param>
/// <param name="Kind">"text" (the ink of the text, not its whole box), "button" or "hud".</param>
public readonly record struct LayoutBox(string Path, string Kind, Rect Screen, SceneObject Owner);

/// <summary>
/// Measures what the screens on display have laid out and says what collides: a text over another text,
/// over a button or over the HUD (the gold pill, the gauge), two controls over each other, or anything
/// leaving the game view. Screens are read in drawing order: a full-screen, touch-taking dim (a panel's
/// backdrop) hides and shields everything drawn before it, so that is left out. A text's own drop shadow
/// and a label inside its own button are not collisions.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Objects whose whole rectangle is HUD: nothing else may sit on them.</summary>
    public static readonly string[] HudNames = { "GoldBar", "Slider" };

    /// <summary>Pixels two boxes may share before it counts (anti-aliased edges, rounding).</summary>
    public const float Slack = 1f;

    /// <summary>The laid-out elements a player sees, in drawing order.</summary>
    public static List<LayoutBox> Measure()
    {
        var boxes = new List<LayoutBox>();
        foreach (var screen in OpenScreens())
        {
            Collect(screen, screen, boxes);
        }

        return boxes;
    }

    /// <summary>Every collision among <paramref name="boxes"/>, and every box leaving <paramref name="view"/>.</summary>
    public static List<string> Faults(IReadOnlyList<LayoutBox> boxes, Rect view)
    {
        var faults = new List<string>();
        for (var i = 0; i < boxes.Count; i++)
        {
            var a = boxes[i];
            if (!Inside(a.Screen, view))
            {
                faults.Add($"{a.Kind} {a.Path} {a.Screen} leaves the view {view}");
            }

            for (var j = i + 1; j < boxes.Count; j++)
            {
                var b = boxes[j];
                if (!Overlap(a.Screen, b.Screen) || Allowed(a, b))
                {
                    continue;
                }

                faults.Add($"{a.Kind} {a.Path} {a.Screen} overlaps {b.Kind} {b.Path} {b.Screen}");
            }
        }

        return faults;
    }

    /// <summary>Where the figure (body, bottle and balloon) is on screen, or null without a camera.</summary>
    public static Rect? FigureOnScreen(PlayerCtrl player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var camera = Camera.Main;
        if (camera is null)
        {
            return null;
        }

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var filters = new List<MeshFilter>();
        player.SceneObject.GetComponentsInChildren(filters);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var f in filters)
        {
            if (f.Mesh is not { } mesh || !f.SceneObject.ActiveInHierarchy || f.SceneObject.GetComponent<MeshRenderer>() is not { IsVisible: true })
            {
                continue;
            }

            var lo = mesh.BoundsMin;
            var hi = mesh.BoundsMax;
            for (var k = 0; k < 8; k++)
            {
                corners[k] = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
                var p = camera.WorldToScreenPoint(f.Transform.TransformPoint(corners[k]));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        return float.IsFinite(min.X) ? Rect.MinMax(min.X, min.Y, max.X, max.Y) : null;
    }

    /// <summary>A line per box, for the record of a screenshot run.</summary>
    public static string Describe(IEnumerable<LayoutBox> boxes) =>
        string.Join('\n', boxes.Select(b => string.Create(CultureInfo.InvariantCulture,
            $"  {b.Kind,-6} {b.Path,-36} x {b.Screen.X,6:0} y {b.Screen.Y,6:0} w {b.Screen.Width,5:0} h {b.Screen.Height,5:0}")));

    private static List<UIBase> OpenScreens()
    {
        var screens = new List<UIBase>();
        var main = SceneObject.Find("Canvas")?.Transform.Find("Main");
        if (main is null)
        {
            return screens;
        }

        // Drawing order is layer by layer, then sibling order.
        for (var l = 0; l < main.ChildCount; l++)
        {
            var layer = main.GetChild(l);
            for (var s = 0; s < layer.ChildCount; s++)
            {
                if (layer.GetChild(s).SceneObject is { ActiveInHierarchy: true } o && o.GetComponent<UIBase>() is { } ui)
                {
                    screens.Add(ui);
                }
            }
        }

        return screens;
    }

    // A full-screen dim that takes touches hides (and shields) what is drawn before it.
    private static bool Blocks(SceneObject o) =>
        o.GetComponent<Image>() is { RaycastTarget: true, IsActiveAndEnabled: true }
        && o.GetComponent<RectTransform>() is { AnchorMin: { X: 0f, Y: 0f }, AnchorMax: { X: 1f, Y: 1f } };

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            yield return t.GetChild(i);
        }
    }

    private static void Collect(UIBase screen, Component at, List<LayoutBox> boxes)
    {
        var o = at.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (Blocks(o))
        {
            boxes.Clear();
        }

        if (o.GetComponent<RectTransform>() is { } rect)
        {
            var path = PathOf(screen, o);
            if (o.GetComponent<Text>() is { IsActiveAndEnabled: true } text && text.Content.Length > 0 && text.DrawColor.A > 0.05f)
            {
                boxes.Add(new LayoutBox(path, "text", Ink(text, rect), o));
            }

            if (Array.IndexOf(HudNames, o.Name) >= 0)
            {
                boxes.Add(new LayoutBox(path, "hud", ScreenRect(rect), o));
            }
            else if (o.GetComponent<Button>() is { IsActiveAndEnabled: true } || o.GetComponent<Slider>() is { IsActiveAndEnabled: true })
            {
                boxes.Add(new LayoutBox(path, "button", ScreenRect(rect), o));
            }
        }

        foreach (var child in Children(o.Transform))
        {
            Collect(screen, child, boxes);
        }
    }

    private static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var camera = rect.SceneObject.GetComponentInParent<Canvas>()?.EventCamera;
        var a = RectTransformUtility.WorldToScreenPoint(camera, c[0]);
        var b = RectTransformUtility.WorldToScreenPoint(camera, c[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The part of a text's box its glyphs cover: its lines' width and height, placed by its alignment.</summary>
    private static Rect Ink(Text text, RectTransform rect)
    {
        var box = ScreenRect(rect);
        var local = rect.Rect;
        var scale = local.Width > 0f ? box.Width / local.Width : 1f;
        var lines = new List<string>();
        text.GetLines(lines);
        var width = 0f;
        foreach (var line in lines)
        {
            width = MathF.Max(width, text.MeasureWidth(line));
        }

        width *= scale;
        var height = lines.Count * text.LineHeight * scale;
        var anchor = text.Alignment.ToString();
        var x = anchor.EndsWith("Left", StringComparison.Ordinal) ? box.X
            : anchor.EndsWith("Right", StringComparison.Ordinal) ? box.XMax - width
            : box.Center.X - (width * 0.5f);
        var y = anchor.StartsWith("Upper", StringComparison.Ordinal) ? box.YMax - height
            : anchor.StartsWith("Lower", StringComparison.Ordinal) ? box.Y
            : box.Center.Y - (height * 0.5f);
        return new Rect(x, y, width, height);
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > Slack;

    private static bool Inside(Rect a, Rect view) =>
        a.XMin >= view.XMin - Slack && a.YMin >= view.YMin - Slack && a.XMax <= view.XMax + Slack && a.YMax <= view.YMax + Slack;

    private static bool Allowed(LayoutBox a, LayoutBox b)
    {
        // A label inside its button, a number inside its dot, the gauge's own percentage.
        if (IsWithin(a.Owner, b.Owner) || IsWithin(b.Owner, a.Owner))
        {
            return true;
        }

        // A text and its drop shadow.
        return a.Kind == "text" && b.Kind == "text"
            && (a.Owner.Name == b.Owner.Name + "Shadow" || b.Owner.Name == a.Owner.Name + "Shadow");
    }

    private static bool IsWithin(SceneObject child, SceneObject ancestor)
    {
        for (var t = child.Transform.Parent; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static string PathOf(UIBase screen, SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t is not null && !ReferenceEquals(t, screen.Transform.Parent); t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}
