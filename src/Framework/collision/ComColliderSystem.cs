using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Serialization;
using Tavo.Engine.UI;

/// <summary>
/// The collision grid: divides the screen into regions, keeps in each the colliders whose screen centre
/// lies there, and every frame tests the pairs of each region for overlap. Circles in different regions
/// are never tested against each other. One system per scene; the last one created is <see cref="Instance"/>.
/// Without regions its frame pass and re-classification do nothing.
/// </summary>
#pragma warning disable CA1050 // Global namespace: the collision grid has none of its own; callers name its types unqualified
public class ComColliderSystem : Behaviour
{
    // Depth of the world points that stand for screen points, as the debug drawing uses them.
    private const float GridDepth = 10f;

    private static ComColliderSystem? instance;

    [SerializeField]
    private Vector2Int ranksCounts = new(4, 4);

    [SerializeField]
    private Vector2 spaceing;

    // Written by SetRegion and ChangeSpaceing; nothing reads the points back.
    private Vector2[,]? grids;

    [SerializeField]
    private ComRegion[]? comRegions;

    /// <summary>Draws the regions over the screen: red while a region holds colliders, green while empty.</summary>
    public bool isShowLine;

    // The quads of the region drawing, one fill per region.
    private Image[]? mesh;
    private SceneObject? _overlay;
    private ComRegion[]? _drawnRegions;

    /// <summary>Region re-classification; set while the system is enabled.</summary>
    public Action<ComCollider>? onUpdateRegion;

    private Action<ComCollider>? _onUpdateRegion;
    private bool _regionsTouched;

    /// <summary>The active system, or null when there is none (or it was destroyed).</summary>
    public static ComColliderSystem? Instance => instance ? instance : null;

    /// <summary>Grid points along x and y, both at least 1 (a count of 1 gives no regions); used by the next <see cref="SetRegion"/>.</summary>
    [DoNotSerialize]
    public Vector2Int RanksCounts
    {
        get => ranksCounts;
        set => ranksCounts = value;
    }

    /// <summary>Writing stores the spacing and refreshes the grid points; regions already made keep their bounds.</summary>
    [DoNotSerialize]
    public Vector2 Spaceing
    {
        get => spaceing;
        set
        {
            spaceing = value;
            ChangeSpaceing();
        }
    }

    /// <summary>The regions, in array order (null after <see cref="ClearRegion"/>).</summary>
    public IReadOnlyList<ComRegion>? ComRegions => comRegions;

    /// <summary>The grid points made by <see cref="SetRegion"/>, or null.</summary>
    public Vector2[,]? Grids => grids;

    /// <summary>Becomes <see cref="Instance"/>.</summary>
    protected override void Awake()
    {
        instance = this;
        _onUpdateRegion = OnUpdateRegionFunc;
    }

    /// <summary>Turns region re-classification on.</summary>
    protected override void OnEnable()
    {
        onUpdateRegion = _onUpdateRegion;
    }

    /// <summary>Makes regions for the current screen, unless they came with the scene or the owner already made or cleared them.</summary>
    protected override void Start()
    {
        // Regions stored with the scene are kept; a system without any makes them for this screen,
        // unless its owner already made or cleared them.
        if (comRegions is null && !_regionsTouched)
        {
            SetRegion();
        }
    }

    /// <summary>The frame's pool pass of every region, in array order.</summary>
    protected override void Update()
    {
        var regions = comRegions;
        if (regions is null)
        {
            return;
        }

        for (var i = 0; i < regions.Length; i++)
        {
            regions[i]?.CheckThisPoolCollision();
        }
    }

    /// <summary>Draws the regions while <see cref="isShowLine"/> is set, and hides the drawing otherwise.</summary>
    protected override void LateUpdate()
    {
        if (isShowLine)
        {
            DrawRegions();
        }
        else if (_overlay is not null && _overlay.ActiveSelf)
        {
            _overlay.SetActive(false);
        }
    }

    /// <summary>Turns re-classification off: colliders still project, but no region is told.</summary>
    protected override void OnDisable()
    {
        onUpdateRegion = null;
    }

    /// <summary>Stops being <see cref="Instance"/> and removes the region drawing.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }

        if (_overlay)
        {
            Destroy(_overlay);
        }
    }

    /// <summary>
    /// Builds the spacing, the grid points and the regions from <c>ranksCounts</c> and the current screen. The last
    /// spacing-wide strips at the right and top edges belong to no region; a count below 1 logs an error and clears the regions.
    /// </summary>
    public void SetRegion()
    {
        _regionsTouched = true;
        var w = Screen.Width;
        var h = Screen.Height;
        var cx = ranksCounts.x;
        var cy = ranksCounts.y;
        var cam = Camera.Main;
        EngineLog.Log(cam is null ? "no main camera" : $"{cam.PixelWidth}_{cam.PixelHeight}");
        if (cx < 1 || cy < 1)
        {
            EngineLog.LogError($"ComColliderSystem '{SceneObject.Name}': ranksCounts {ranksCounts} needs both counts at least 1; no regions made.");
            ClearRegion();
            return;
        }

        grids = null;
        Spaceing = new Vector2(w / cx, h / cy);
        grids = new Vector2[cx, cy];
        for (var i = 0; i < cx; i++)
        {
            for (var j = 0; j < cy; j++)
            {
                var screen = new Vector3(spaceing.X * i, spaceing.Y * j, GridDepth);
                var world = cam is null ? screen : cam.ScreenToWorldPoint(screen);
                grids[i, j] = new Vector2(world.X, world.Y);
            }
        }

        var regions = new ComRegion[(cx - 1) * (cy - 1)];
        var index = 0;
        for (var i = 0; i < cx - 1; i++)
        {
            for (var j = 0; j < cy - 1; j++)
            {
                regions[index] = new ComRegion(
                    new Vector2(spaceing.X * i, spaceing.X * (i + 1)),
                    new Vector2(spaceing.Y * j, spaceing.Y * (j + 1)))
                {
                    index = index,
                };
                index++;
            }
        }

        comRegions = regions;
    }

    /// <summary>Drops the grid points and the regions; colliders are then tested nowhere until <see cref="SetRegion"/>.</summary>
    public void ClearRegion()
    {
        _regionsTouched = true;
        grids = null;
        comRegions = null;
    }

    /// <summary>Moves each grid point (i, j) to the screen point (spacing.x × i, spacing.y × j); regions keep their bounds, and without grid points nothing happens.</summary>
    public void ChangeSpaceing()
    {
        if (grids is null)
        {
            return;
        }

        for (var i = 0; i < grids.GetLength(0); i++)
        {
            for (var j = 0; j < grids.GetLength(1); j++)
            {
                grids[i, j] = new Vector2(spaceing.X * i, spaceing.Y * j);
            }
        }
    }

    /// <summary>Asks every region, in array order, to take or drop <paramref name="comCollider"/> by its screen centre.</summary>
    public void OnUpdateRegionFunc(ComCollider comCollider)
    {
        var regions = comRegions;
        if (regions is null)
        {
            return;
        }

        for (var i = 0; i < regions.Length; i++)
        {
            regions[i]?.isEnterThisRgion(comCollider);
        }
    }

    private void DrawRegions()
    {
        var regions = comRegions;
        if (regions is null)
        {
            _overlay?.SetActive(false);
            return;
        }

        if (!ReferenceEquals(regions, _drawnRegions))
        {
            BuildOverlay(regions);
        }

        _overlay!.SetActive(true);
        var red = new Color(1f, 0f, 0f, 0.2f);
        var green = new Color(0f, 1f, 0f, 0.2f);
        for (var i = 0; i < regions.Length; i++)
        {
            if (mesh![i] is { } quad)
            {
                var pool = regions[i]?.colliderPools;
                quad.Color = pool is { Count: > 0 } ? red : green;
            }
        }
    }

    // A screen-space canvas with one translucent fill and a black outline per region, in screen pixels.
    private void BuildOverlay(ComRegion[] regions)
    {
        if (_overlay)
        {
            Destroy(_overlay);
        }

        _overlay = new SceneObject("ColliderRegions");
        _overlay.AddComponent<RectTransform>();
        var canvas = _overlay.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        mesh = new Image[regions.Length];
        for (var i = 0; i < regions.Length; i++)
        {
            var r = regions[i];
            if (r is null)
            {
                continue;
            }

            var x = r.LeftAndRight.X;
            var y = r.UpAndDown.X;
            var w = r.LeftAndRight.Y - r.LeftAndRight.X;
            var h = r.UpAndDown.Y - r.UpAndDown.X;
            mesh[i] = Quad("Region" + r.index, x, y, w, h, new Color(0f, 1f, 0f, 0.2f));
            Quad("Left", x, y, 2f, h, Color.Black);
            Quad("Right", x + w - 2f, y, 2f, h, Color.Black);
            Quad("Bottom", x, y, w, 2f, Color.Black);
            Quad("Top", x, y + h - 2f, w, 2f, Color.Black);
        }

        _drawnRegions = regions;
    }

    private Image Quad(string name, float x, float y, float w, float h, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_overlay!.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
