/*
 * Fills an orthographic view with drifting circles to exercise a collision grid and show its state
 * live. Start configures the ComColliderSystem, then creates the circles, each with a renderer, a
 * collider and a Drifter, and last the Readout with its buttons. The Drifters move in Update; in
 * LateUpdate they and the Readout read the colliders' contact lists, for the glow and for the
 * totals. The Readout also switches the grid size and the overlay. The circles must exist before
 * the Readout starts, as it collects them once.
 */
using System.Globalization;
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Hosting;
using Tavo.Engine.Imaging;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.UI;
using Tavo.Engine.Timing;

namespace Tavo.Demos;

/// <summary>
/// A few hundred circles drift over the screen through the screen-space collision grid; each glows while
/// it reports contact. The region overlay shows which regions hold circles; circles touching across a
/// region border report nothing, as the grid has no neighbour test.
/// </summary>
public sealed class GridDemo : IDemo
{
    public const int Count = 300;

    public string Name => "grid";

    public string Description => "the screen-space collision grid: 300 moving circles, glowing while in contact, with the region overlay";

    public void Start(GameSession session)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        // Pulled back along Z so that the circles, which stay at z = 0, lie in front of the
        // camera.
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.BackgroundColor = new Color(0.12f, 0.14f, 0.2f);

        var system = new SceneObject("ColliderSystem").AddComponent<ComColliderSystem>();
        system.RanksCounts = new Vector2Int(4, 6);
        system.isShowLine = true;
        // Called after RanksCounts is set, so the regions are built for 4 by 6; ToggleGrid keeps
        // the same order.
        system.SetRegion();

        var sprite = CircleSprite();
        // Seeded from the options, so a seed repeats the same layout. The draws run in a fixed
        // order per circle (radius, x, y, angle, speed), and an extra draw in between would change
        // all that follow.
        var rng = new Random(session.Options.Seed);
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("Circle" + i.ToString(CultureInfo.InvariantCulture));
            // World radius from 0.06 up to 0.12. With r = 0.1 the scale is 0.2, and the collider's
            // 0.5 times 0.2 gives 0.1 again.
            var r = 0.06f + (rng.NextSingle() * 0.06f);
            o.Transform.LocalScale = new Vector3(r * 2f, r * 2f, 1f);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            var c = o.AddComponent<ComCollider>();
            c.radius = 0.5f; // in the object's own units: the scale makes it r in the world
            // Added after the renderer and the collider because Drifter.Awake looks both of them
            // up.
            var mover = o.AddComponent<Drifter>();
            mover.Place(rng, cam);
        }

        var canvas = DemoKit.Canvas();
        // The region overlay is drawn over the canvas and covers all but the top row and the right
        // column: the title and the buttons live there.
        var head = DemoKit.Panel(canvas, "Title", new Vector2(0, -78), new Vector2(520, 148), DemoKit.PanelTint, top: true);
        DemoKit.Label(head, "Collision grid", new Vector2(0, 38), new Vector2(480, 50), 36, Color.White);
        DemoKit.Label(head, "Circles glow while touching; dark tiles are regions", new Vector2(0, -8), new Vector2(480, 32), 18, Color.White);
        var status = DemoKit.Label(head, "", new Vector2(0, -40), new Vector2(480, 32), 18, Color.White);
        var readout = new SceneObject("Readout").AddComponent<Readout>();
        readout.System = system;
        readout.Status = status;
        // The button's text is kept so that the toggle can rename it to the action the next press
        // will do.
        readout.RegionsLabel = DemoKit.Button(canvas, "Hide regions", new Vector2(203, 150), new Vector2(126, 76), "button_blue", readout.ToggleRegions, bottom: true).GetComponentInChildren<Text>();
        readout.GridLabel = DemoKit.Button(canvas, "Finer grid", new Vector2(203, 60), new Vector2(126, 76), "button_green", readout.ToggleGrid, bottom: true).GetComponentInChildren<Text>();
    }

    // A soft-edged white disc; the renderer tints it.
    private static Sprite CircleSprite()
    {
        const int size = 64;
        var image = new CpuImage(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's centre, scaled so that 0 is the
                // middle and 1 the edge. The half-pixel offsets keep the disc symmetric; the
                // image's corners come out above 1.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f, size / 2f)) / (size / 2f);
                // Opaque up to d = 11/12, then falling to 0 at d = 1, a soft edge about 2.7 pixels
                // wide at this size. Beyond the edge the value is negative and clamps to 0.
                var a = Math.Clamp((1f - d) * 12f, 0f, 1f);
                // The outer fifth is darker, so the tinted circle gets a visible rim.
                var rim = d > 0.8f ? 0.75f : 1f;
                image.SetPixel(x, y, (byte)(255 * rim), (byte)(255 * rim), (byte)(255 * rim), (byte)(255 * a));
            }
        }

        var texture = new Texture(image);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size);
    }

    /// <summary>Moves at a constant speed, bouncing off the view's edges, and glows while in contact.</summary>
    private sealed class Drifter : Behaviour, IComColliderEnter, IComColliderExit
    {
        private static readonly Color Calm = new(0.45f, 0.75f, 1f, 0.9f);
        private static readonly Color Touching = new(1f, 0.45f, 0.3f, 1f);
        private Vector2 _velocity;
        /// <summary>
        /// Half the view's width and height in world units, taken once in Place; the walls do not
        /// follow a later change of aspect.
        /// </summary>
        private Vector2 _half;
        private SpriteRenderer? _renderer;
        private ComCollider? _collider;

        /// <summary>
        /// Static, so the two counters are shared by all circles; Readout.Start sets them to zero.
        /// </summary>
        public static int Enters { get; set; }

        public static int Exits { get; set; }

        /// <summary>
        /// Gives the circle a random spot in the view, a random direction and a speed from 0.4 to
        /// 1.2 units per second. Until it is called both vectors are zero and the circle would stay
        /// at the origin.
        /// </summary>
        public void Place(Random rng, Camera cam)
        {
            _half = new Vector2(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize);
            Transform.Position = new Vector3(((rng.NextSingle() * 2f) - 1f) * _half.X, ((rng.NextSingle() * 2f) - 1f) * _half.Y, 0f);
            var angle = rng.NextSingle() * MathF.Tau;
            _velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.4f + (rng.NextSingle() * 0.8f));
        }

        public void OnColliderEnter(ComCollider comCollider) => Enters++;

        public void OnColliderExit(ComCollider comCollider) => Exits++;

        protected override void Awake()
        {
            _renderer = GetComponent<SpriteRenderer>();
            _collider = GetComponent<ComCollider>();
            // Called directly to give the circle its colour at once instead of waiting for the
            // first LateUpdate.
            LateUpdate();
        }

        protected override void Update()
        {
            var p = Transform.Position + (new Vector3(_velocity, 0f) * Time.DeltaTime);
            // Tests the circle's centre, so up to half of it passes the view's edge before it
            // turns.
            if (MathF.Abs(p.X) > _half.X)
            {
                _velocity.X = -_velocity.X;
                // Flipping alone is not enough: a shorter next frame might leave the circle still
                // outside and flip it back. With a limit of 5, a step to 5.014 is set to 5 and the
                // next one leads inward.
                p.X = Math.Clamp(p.X, -_half.X, _half.X);
            }

            if (MathF.Abs(p.Y) > _half.Y)
            {
                _velocity.Y = -_velocity.Y;
                p.Y = Math.Clamp(p.Y, -_half.Y, _half.Y);
            }

            Transform.Position = p;
        }

        // After the frame's reports: the contact list holds the partners still touching.
        protected override void LateUpdate()
        {
            if (_renderer is not null)
            {
                var touching = _collider?.colliderList is { Count: > 0 };
                _renderer.Color = touching ? Touching : Calm;
            }
        }
    }

    /// <summary>
    /// Sums up the grid's state for the status line and handles the two buttons.
    /// </summary>
    private sealed class Readout : Behaviour
    {
        private readonly List<ComCollider> _all = new();
        private int _touching;
        private int _pooled;
        /// <summary>
        /// The shown values start at -1, which no count can be, so the first LateUpdate writes the
        /// line.
        /// </summary>
        private int _shownTouching = -1;
        private int _shownPooled = -1;

        public ComColliderSystem? System { get; set; }

        public Text? Status { get; set; }

        public Text? RegionsLabel { get; set; }

        public Text? GridLabel { get; set; }

        public void ToggleRegions()
        {
            if (System is null)
            {
                return;
            }

            System.isShowLine = !System.isShowLine;
            RegionsLabel?.Content = System.isShowLine ? "Hide regions" : "Show regions";
        }

        public void ToggleGrid()
        {
            if (System is null)
            {
                return;
            }

            // Holds the size before the switch, which both choices below depend on: leaving 4 by 6
            // means the grid is now fine, so the button offers the coarser one.
            var r = System.RanksCounts;
            System.RanksCounts = r.x == 4 ? new Vector2Int(8, 10) : new Vector2Int(4, 6);
            System.SetRegion();
            GridLabel?.Content = r.x == 4 ? "Coarser grid" : "Finer grid";
            // Forces a rewrite: the line also contains the grid size, which the comparison in
            // LateUpdate does not look at, and both counts may happen to stay the same.
            _shownTouching = -1;
        }

        protected override void Start()
        {
            // Collected once, so a collider created later would be missing from the totals.
            _all.AddRange(SceneObject.FindObjectsOfType<ComCollider>());
            Drifter.Enters = 0;
            Drifter.Exits = 0;
        }

        protected override void LateUpdate()
        {
            // Counts circles, not pairs: two circles touching each other add 2.
            _touching = 0;
            foreach (var c in _all)
            {
                if (c.colliderList is { Count: > 0 })
                {
                    _touching++;
                }
            }

            // Adds up the pool sizes of all regions, and stays 0 while there are none.
            _pooled = 0;
            if (System?.ComRegions is { } regions)
            {
                foreach (var r in regions)
                {
                    _pooled += r.colliderPools.Count;
                }
            }

            if (_touching != _shownTouching || _pooled != _shownPooled)
            {
                _shownTouching = _touching;
                _shownPooled = _pooled;
                Status?.Content = System is { } sys
                    ? $"{_touching} of {_all.Count} touching · {_pooled} in a region · {sys.RanksCounts.x} x {sys.RanksCounts.y} points"
                    : string.Empty;
            }
        }
    }
}
