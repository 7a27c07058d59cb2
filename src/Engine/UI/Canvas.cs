using System.Numerics;
using Tavo.Engine.Cameras;
using Tavo.Engine.Serialization;

namespace Tavo.Engine.UI;

/// <summary>
/// The area UI is drawn in. A root canvas in screen space covers the screen (its rectangle is the screen
/// size divided by the scale factor); a nested canvas draws with its parent unless it overrides the
/// sorting, in which case it is drawn and hit by its own sorting order.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private bool _overrideSorting;
    private int _sortingOrder;
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            UISystem.Current?.MarkOrderDirty();
        }
    }

    /// <summary>The event camera of a screen-space-camera or world-space canvas.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a screen-space-camera canvas from its camera (kept for the renderer).</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>A nested canvas with this set sorts by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            UISystem.Current?.MarkOrderDirty();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            UISystem.Current?.MarkOrderDirty();
        }
    }

    /// <summary>Canvas units to screen pixels (set by a <see cref="CanvasScaler"/> on a root canvas).</summary>
    [DoNotSerialize]
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>No canvas above it in the hierarchy.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled)
                {
                    return c;
                }
            }

            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c is not null; c = c.ParentCanvas)
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>Draws and sorts on its own: a root canvas or one that overrides the sorting.</summary>
    public bool IsSortingRoot => _overrideSorting || IsRootCanvas;

    /// <summary>The order it is drawn and hit in: its own when it sorts on its own, else its parent's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            for (var c = this; c is not null; c = c.ParentCanvas)
            {
                if (c.IsSortingRoot)
                {
                    return c._sortingOrder;
                }
            }

            return _sortingOrder;
        }
    }

    /// <summary>The event camera: none for overlay canvases.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera ?? (root._renderMode == RenderMode.WorldSpace ? Camera.Main : null);
        }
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

    /// <summary>Lays a root screen-space canvas over the screen.</summary>
    internal void UpdateRootArea(int screenWidth, int screenHeight)
    {
        var rt = RectTransform;
        if (rt is null)
        {
            return;
        }

        if (!IsRootCanvas || _renderMode == RenderMode.WorldSpace)
        {
            rt.ClearRootArea();
            return;
        }

        var scale = ScaleFactor > 0f && float.IsFinite(ScaleFactor) ? ScaleFactor : 1f;
        var size = new Vector2(screenWidth / scale, screenHeight / scale);
        rt.SetRootArea(size, new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f), scale);
    }
}
