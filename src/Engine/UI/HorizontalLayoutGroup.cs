using System.Numerics;
using Tavo.Engine.Gui;

namespace Tavo.Engine.UI;

/// <summary>
/// Places the active child rectangles in a row, left to right, inside the padding with a spacing between
/// them; aligned by <see cref="ChildAlignment"/>. Applied at the start of every frame.
/// </summary>
public sealed class HorizontalLayoutGroup : UIBehaviour
{
    private readonly List<RectTransform> _children = new(16);

    public RectOffset Padding { get; set; } = new();

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The group sets the children's widths (equal shares when expanding, else kept).</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>Spread the children over the whole width.</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Width the row needs: children, spacing and padding.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>Lays the children out now.</summary>
    public void SetLayoutHorizontal()
    {
        var rt = RectTransform;
        if (rt is null)
        {
            return;
        }

        _children.Clear();
        foreach (var child in Transform.Children)
        {
            var crt = child.SceneObject.GetComponent<RectTransform>();
            if (crt is not null && child.SceneObject.ActiveSelf)
            {
                _children.Add(crt);
            }
        }

        var rect = rt.Rect;
        var n = _children.Count;
        var innerW = rect.Width - Padding.Horizontal;
        var innerH = rect.Height - Padding.Vertical;
        var spacingTotal = n > 1 ? Spacing * (n - 1) : 0f;
        var total = spacingTotal;
        foreach (var c in _children)
        {
            total += c.Rect.Width;
        }

        var alignX = (int)ChildAlignment % 3 * 0.5f;
        var alignY = (int)ChildAlignment / 3 * 0.5f;
        var slotExtra = 0f;
        var controlledWidth = 0f;
        if (ChildControlWidth && ChildForceExpandWidth && n > 0)
        {
            controlledWidth = MathF.Max(0f, (innerW - spacingTotal) / n);
            total = innerW;
        }
        else if (ChildForceExpandWidth && n > 0 && total < innerW)
        {
            slotExtra = (innerW - total) / n;
            total = innerW;
        }

        PreferredWidth = total + Padding.Horizontal;
        var x = Padding.Left + ((innerW - total) * alignX);
        foreach (var c in _children)
        {
            var w = controlledWidth > 0f ? controlledWidth : c.Rect.Width;
            var h = ChildControlHeight && ChildForceExpandHeight ? innerH : c.Rect.Height;
            var slot = w + slotExtra;
            var left = x + ((slot - w) * alignX);
            var top = Padding.Top + ((innerH - h) * alignY);
            c.AnchorMin = new Vector2(0f, 1f);
            c.AnchorMax = new Vector2(0f, 1f);
            c.SizeDelta = new Vector2(w, h);
            var p = c.Pivot;
            var z = c.AnchoredPosition3D.Z;
            c.AnchoredPosition3D = new Vector3(left + (w * p.X), -(top + (h * (1f - p.Y))), z);
            x += slot + Spacing;
        }
    }

    protected override void OnEnable() => UISystem.Require().Register(this);

    protected override void OnDisable() => UISystem.Current?.Unregister(this);
}
