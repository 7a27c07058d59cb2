using System.Numerics;
using Tavo.Engine.Cameras;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Serialization;
using Tavo.Engine.Tweening;

namespace Tavo.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, a mesh built in its rectangle, and (with
/// <see cref="RaycastTarget"/>) a target for pointer hits within that rectangle.
/// </summary>
public abstract class Graphic : UIBehaviour, IHasColor
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>A multiplier on the colour (a button's press tint); drawn colour = Color * Tint.</summary>
    [DoNotSerialize]
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour the renderer draws with.</summary>
    public Color DrawColor => _color * Tint;

    /// <summary>Catches pointer hits inside its rectangle.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The nearest enabled canvas above (or on) its object.</summary>
    public Canvas? Canvas => IsAttached ? SceneObject.GetComponentInParent<Canvas>() : null;

    /// <summary>Position in the drawing order of the last UI pass (higher is drawn later, in front).</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The sorting order it was drawn with in the last UI pass.</summary>
    public int SortingOrder { get; internal set; }

    internal bool Hittable { get; set; }

    internal Canvas? EventCanvas { get; set; }

    /// <summary>Whether a screen point lands on this graphic, seen through <paramref name="eventCamera"/>.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        var rt = RectTransform;
        return rt is not null && RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera);
    }

    /// <summary>Builds the mesh to draw, in the local space of the rectangle.</summary>
    public void PopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        OnPopulateMesh(vh);
    }

    /// <summary>Sizes the rectangle to the content's own size, when it has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>The default mesh: the rectangle filled with the colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var rt = RectTransform;
        if (rt is null)
        {
            return;
        }

        vh.AddRect(rt.Rect, _color, Vector2.Zero, Vector2.One);
    }

    protected override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnable() => UISystem.Require().Register(this);

    protected override void OnDisable() => UISystem.Current?.Unregister(this);
}
