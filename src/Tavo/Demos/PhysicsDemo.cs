/*
 * Sets up a physics playground whose parts show one engine facility each. Start builds the static
 * room, the sweeping block, the trigger pad, the pendulum and the animated figure from the Visual
 * and Solid helpers, then adds the Spawner and the Kicker. Sweeper moves in FixedUpdate, Tinter
 * reacts to trigger events and sets the figure's animation, and Spawner drops and removes bodies.
 * Kicker handles clicks and writes the status line from the Spawner's and Tinter's counts, so
 * those two must exist before it starts.
 */
using System.Globalization;
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Animation;
using Tavo.Engine.Cameras;
using Tavo.Engine.UI;
using Tavo.Engine.Input;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Physics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Timing;
using PhysicsApi = Tavo.Engine.Physics.Physics;

namespace Tavo.Demos;

/// <summary>
/// Balls and capsules rain onto a walled floor; a kinematic block sweeps them aside, a trigger pad tints
/// whatever stands on it, a pendulum swings on a joint, a figure waves when nothing is on the pad, and a
/// click (or tap) kicks the body under the pointer upwards.
/// </summary>
public sealed class PhysicsDemo : IDemo
{
    /// <summary>
    /// Limit on bodies alive at once, not on the total: a body that falls off makes room for a new
    /// one.
    /// </summary>
    public const int MaxBodies = 60;

    /// <summary>What the last click did ("kicked Ball3 at 17.2 m", "missed"), as the status line shows it.</summary>
    public static string LastKick { get; private set; } = Hint;

    private const string Hint = "Click or tap a body to kick it up";

    public string Name => "physics";

    public string Description => "falling bodies, a pushing block, a trigger pad, a joint, an animated figure; click to kick";

    public void Start(GameSession session)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = new Color(0.78f, 0.88f, 0.98f);
        camera.Transform.Position = new Vector3(0f, 19f, -12f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0.5f));
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var sun = light.AddComponent<Light>();
        // The default ambient and sky terms plus a full sun add up past 1 on an up-facing floor and wash
        // its colour out to white: this scene's lights sum to about 0.95 there.
        sun.Intensity = 0.6f;
        sun.AmbientColor = new Color(0.12f, 0.12f, 0.14f);
        sun.SkyColor = new Color(0.34f, 0.37f, 0.44f);
        sun.GroundColor = new Color(0.2f, 0.18f, 0.17f);

        // Centred half a unit down with a height of 1, so its upper face is at y = 0, the level
        // that the other positions count from.
        Solid("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(14f, 1f, 14f), new Color(0.72f, 0.9f, 0.74f), LayerMask.Ground);
        // Centre 7.25 minus half the thickness, 0.25, puts the inner face at 7, just at the
        // floor's edge; the other three walls follow the same sum.
        Solid("WallN", new Vector3(0f, 0.5f, 7.25f), new Vector3(14f, 1f, 0.5f), new Color(0.98f, 0.8f, 0.7f));
        Solid("WallS", new Vector3(0f, 0.5f, -7.25f), new Vector3(14f, 1f, 0.5f), new Color(0.98f, 0.8f, 0.7f));
        Solid("WallE", new Vector3(7.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 14f), new Color(0.98f, 0.8f, 0.7f));
        Solid("WallW", new Vector3(-7.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 14f), new Color(0.98f, 0.8f, 0.7f));

        var pusher = Solid("Pusher", new Vector3(0f, 0.6f, -3f), new Vector3(1f, 1.2f, 6f), new Color(0.55f, 0.6f, 0.95f));
        // Kinematic, so Sweeper sets its path and the bodies it meets cannot push it back; the
        // flag also keeps the Tinter and the kick from treating it as a body.
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        pusher.AddComponent<Sweeper>();

        var pad = Visual("Pad", PrimitiveType.Box, new Vector3(3.5f, 0.05f, 3.5f), new Vector3(4f, 0.1f, 4f), new Color(1f, 0.95f, 0.55f));
        var padTrigger = pad.AddComponent<BoxCollider>();
        // Visual adds no collider, so this trigger is the pad's only one: bodies pass through the
        // drawn box and rest on the floor inside the trigger volume.
        padTrigger.IsTrigger = true;
        padTrigger.Size = new Vector3(1f, 20f, 1f);   // scaled by the pad: 4 x 2 x 4
        var tinter = pad.AddComponent<Tinter>();

        var anchor = Visual("Anchor", PrimitiveType.Sphere, new Vector3(-4f, 6f, 3f), new Vector3(0.3f, 0.3f, 0.3f), Color.Gray);
        var anchorBody = anchor.AddComponent<Rigidbody>();
        // Holds the pendulum's upper end in place, as gravity and the joint do not move a
        // kinematic body.
        anchorBody.IsKinematic = true;
        // Starts 2.5 to the side of the anchor and at the same height, so it swings as soon as the
        // simulation runs. At its lowest the centre is at 3.5, well above the floor.
        var bob = Visual("Bob", PrimitiveType.Sphere, new Vector3(-1.5f, 6f, 3f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.95f, 0.5f, 0.6f));
        bob.AddComponent<SphereCollider>();
        bob.AddComponent<Rigidbody>().Interpolate = true;
        var joint = bob.AddComponent<CharacterJoint>();
        joint.ConnectedBody = anchorBody;
        // Given in the bob's own scaled units: -2.5 / 0.8 = -3.125, which the scale of 0.8 turns
        // back into 2.5 world units, the anchor's position.
        joint.Anchor = new Vector3(-2.5f / 0.8f, 0f, 0f);
        joint.SwingLimit = 170f;

        var figure = Figure(new Vector3(-4f, 0f, -4.5f));
        tinter.Figure = figure;

        new SceneObject("Spawner").AddComponent<Spawner>();
        var status = DemoKit.Frame(DemoKit.Canvas(), "Physics", Hint);
        // Static, so a value from an earlier run would otherwise still be shown.
        LastKick = Hint;
        new SceneObject("Kicker").AddComponent<Kicker>().Status = status;
    }

    /// <summary>
    /// Makes a drawn object without a collider; callers add the physics they need. The material is
    /// new for each object, so tinting one leaves the others alone.
    /// </summary>
    private static SceneObject Visual(string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Primitive = type;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return o;
    }

    /// <summary>
    /// Adds a box collider to a Visual. The scale sizes both, so the collider matches the drawn
    /// box, and without a Rigidbody the object stays put.
    /// </summary>
    private static SceneObject Solid(string name, Vector3 position, Vector3 size, Color color, int layer = 0)
    {
        var o = Visual(name, PrimitiveType.Box, position, size, color);
        o.Layer = layer;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A body with two arms; "isWaving" raises one arm and swings it.</summary>
    private static Animator Figure(Vector3 position)
    {
        var root = new SceneObject("Figure");
        root.Transform.Position = position;
        var body = Visual("Body", PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.8f, 0.7f, 0.8f), new Color(0.4f, 0.75f, 0.95f));
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        foreach (var (side, x) in new[] { ("ArmL", -0.5f), ("ArmR", 0.5f) })
        {
            // The pivot is the shoulder. The mesh hangs 0.3 below it, half its length of 0.6, so
            // turning the pivot swings the arm from its upper end and not about its middle.
            var pivot = new SceneObject(side);
            pivot.Transform.SetParent(root.Transform, false);
            pivot.Transform.LocalPosition = new Vector3(x, 1.1f, 0f);
            var arm = Visual(side + "Mesh", PrimitiveType.Box, Vector3.Zero, new Vector3(0.15f, 0.6f, 0.15f), new Color(1f, 0.85f, 0.7f));
            arm.Transform.SetParent(pivot.Transform, false);
            arm.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        }

        // Builds a track from pairs of time and Z angle. The path has to match the name of a pivot
        // under the root, here ArmL or ArmR.
        static AnimationTrack Rot(string path, params (float T, float Z)[] keys) => new()
        {
            Path = path,
            Property = AnimatedProperty.LocalRotation,
            Keys = keys.Select(k => new TransformKey(k.T, new Vector3(0f, 0f, k.Z))).ToList(),
        };

        var animator = root.AddComponent<Animator>();
        // Two states joined by one parameter: isWaving starts out true, and Tinter switches it.
        // ArmR's wave goes from 140 degrees to 100 and back within 0.6 s, so its last key meets
        // its first. Both clips key both arms, so neither keeps a pose from the other state.
        animator.Controller = new AnimatorController
        {
            Name = "Figure",
            Parameters = { new AnimatorParameter { Name = "isWaving", DefaultValue = true } },
            States =
            {
                new AnimatorState { Name = "Idle", Clip = new AnimationClip { Name = "idle", Length = 1f, Tracks = { Rot("ArmR", (0f, 0f)), Rot("ArmL", (0f, 0f)) } } },
                new AnimatorState
                {
                    Name = "Wave",
                    Clip = new AnimationClip { Name = "wave", Tracks = { Rot("ArmR", (0f, 140f), (0.3f, 100f), (0.6f, 140f)), Rot("ArmL", (0f, -10f)) } },
                },
            },
            Transitions =
            {
                new AnimatorTransition { From = "Idle", To = "Wave", Duration = 0.25f, Conditions = { new AnimatorCondition { Parameter = "isWaving" } } },
                new AnimatorTransition { From = "Wave", To = "Idle", Duration = 0.25f, Conditions = { new AnimatorCondition { Parameter = "isWaving", Value = false } } },
            },
        };
        return animator;
    }

    /// <summary>Slides the kinematic block left and right; the bodies in its way are shoved.</summary>
    private sealed class Sweeper : Behaviour
    {
        protected override void FixedUpdate()
        {
            // Swings between x = -5 and 5, one round trip in about 10.5 s. Half the block's width
            // takes it to 5.5, short of the walls at 7. FixedTime ties the path to the physics
            // steps and not to the frame rate.
            var x = 5f * MathF.Sin(Time.FixedTime * 0.6f);
            Transform.Position = new Vector3(x, 0.6f, -3f);
        }
    }

    /// <summary>Tints bodies yellow while they stand on the pad; the figure waves while the pad is empty.</summary>
    private sealed class Tinter : Behaviour
    {
        private static readonly Color Lit = new(1f, 0.85f, 0.2f);
        /// <summary>
        /// Colliders now on the pad, each with the colour it had before.
        /// </summary>
        private readonly Dictionary<Collider, Color> _inside = new();

        public Animator? Figure;

        public int Inside => _inside.Count;

        protected override void OnTriggerEnter(Collider other)
        {
            // TryAdd stands last so that only drawn, non-kinematic bodies are recorded. It also
            // refuses a collider already inside, which would otherwise have the yellow stored as
            // its own colour.
            if (other.GetComponent<MeshRenderer>() is { } r && other.AttachedRigidbody is { IsKinematic: false } && _inside.TryAdd(other, r.Material.Color))
            {
                r.Material.Color = Lit;
                Figure?.SetBool("isWaving", false);
            }
        }

        protected override void OnTriggerExit(Collider other)
        {
            // A collider that was not recorded has no colour to restore, and one destroyed while
            // on the pad must not be touched; its entry is removed all the same.
            if (_inside.Remove(other, out var color) && other.IsAlive && other.GetComponent<MeshRenderer>() is { } r)
            {
                r.Material.Color = color;
            }

            // Waving resumes only when the last body has left; with two inside, the first exit
            // keeps it off.
            Figure?.SetBool("isWaving", _inside.Count == 0);
        }
    }

    /// <summary>Drops a ball or a capsule every few tenths of a second and clears what fell off.</summary>
    private sealed class Spawner : Behaviour
    {
        private static readonly Color[] Palette =
        {
            new(0.98f, 0.6f, 0.6f), new(0.6f, 0.8f, 0.98f), new(0.7f, 0.95f, 0.7f), new(0.9f, 0.7f, 0.98f), new(1f, 0.8f, 0.55f),
        };

        private readonly List<Rigidbody> _bodies = new();
        /// <summary>
        /// Earliest game time for the next drop; 0 at first, so the first body comes without delay.
        /// </summary>
        private float _next;
        /// <summary>
        /// Total made so far. It does not go down when bodies are removed, so names stay unique and
        /// the palette keeps its order.
        /// </summary>
        private int _made;

        public int Count => _bodies.Count;

        protected override void Update()
        {
            // Runs from the end so that RemoveAt does not shift entries still to be visited.
            for (var i = _bodies.Count - 1; i >= 0; i--)
            {
                if (_bodies[i].Transform.Position.Y < -10f)
                {
                    Destroy(_bodies[i].SceneObject);
                    _bodies.RemoveAt(i);
                }
            }

            // While the limit is reached _next is not moved on, so a freed place is filled at once
            // if the interval has already passed.
            if (Time.Now < _next || _bodies.Count >= MaxBodies)
            {
                return;
            }

            // At this pace the limit is reached after about 21 s at the earliest.
            _next = Time.Now + 0.35f;
            var rng = EngineRuntime.Current!.Random;
            var ball = rng.Range(0, 2) == 0;
            var color = Palette[_made % Palette.Length];
            // Dropped from a height of 8 within 5 units of the centre, which keeps a margin of 2
            // to the walls.
            var position = new Vector3(rng.Range(-5f, 5f), 8f, rng.Range(-5f, 5f));
            var o = ball
                ? Visual("Ball" + _made, PrimitiveType.Sphere, position, new Vector3(0.8f, 0.8f, 0.8f), color)
                : Visual("Capsule" + _made, PrimitiveType.Capsule, position, new Vector3(0.6f, 0.6f, 0.6f), color);
            if (ball)
            {
                o.AddComponent<SphereCollider>();
            }
            else
            {
                o.AddComponent<CapsuleCollider>();
            }

            o.AddComponent<BlobShadow>();
            var rb = o.AddComponent<Rigidbody>();
            rb.Interpolate = true;
            // A slight random spin about the two horizontal axes, so the bodies do not all land
            // alike.
            rb.AngularVelocity = new Vector3(rng.Range(-2f, 2f), 0f, rng.Range(-2f, 2f));
            _bodies.Add(rb);
            _made++;
        }
    }

    /// <summary>Casts a ray from the camera through the pointer on click and kicks the body it hits.</summary>
    private sealed class Kicker : Behaviour
    {
        public Text? Status;
        private Spawner? _spawner;
        private Tinter? _tinter;
        private int _shownBodies = -1;
        private int _shownInside = -1;
        private string _shownKick = "";

        protected override void Start()
        {
            // Looked up once; if either is missing, its count is shown as 0.
            _spawner = SceneObject.FindObjectOfType<Spawner>();
            _tinter = SceneObject.FindObjectOfType<Tinter>();
        }

        protected override void Update()
        {
            // The click comes before the text below, so its result shows in the same frame.
            if (GameInput.GetMouseButtonDown(0) && Camera.Main is { } cam)
            {
                Kick(cam);
            }

            // The line is rebuilt only when a figure changes: the steady frame makes no strings.
            var bodies = _spawner?.Count ?? 0;
            var inside = _tinter?.Inside ?? 0;
            // LastKick is compared by reference, which is cheap. A repeated kick makes a new
            // string and at worst rewrites the same text.
            if (Status != null && (bodies != _shownBodies || inside != _shownInside || !ReferenceEquals(_shownKick, LastKick)))
            {
                _shownBodies = bodies;
                _shownInside = inside;
                _shownKick = LastKick;
                Status.Content = string.Format(CultureInfo.InvariantCulture, "{0}  ·  {1} bodies, {2} on the pad", LastKick, bodies, inside);
            }
        }

        /// <summary>
        /// Sends a ray of up to 100 units through all layers and acts on the nearest hit; the
        /// outcome is left in LastKick for Update to show.
        /// </summary>
        private static void Kick(Camera cam)
        {
            var ray = cam.ScreenPointToRay(GameInput.MousePosition);
            // Only bodies answer a kick: the trigger pad and the walls would stop the ray first.
            if (!PhysicsApi.Raycast(ray, out var hit, 100f, ~0, QueryTriggerInteraction.Ignore) || hit.Rigidbody is not { IsKinematic: false } rb)
            {
                // Two cases end here: nothing was hit, or the hit has no movable body, such as a
                // wall or the kinematic pusher, whose name is then shown.
                LastKick = hit.Collider is { } c ? "Hit " + c.Name + ", not a body" : "Missed";
                return;
            }

            // VelocityChange ignores mass, so balls and capsules alike gain 7 units per second
            // upwards, added to the speed they already have.
            rb.AddForce(new Vector3(0f, 7f, 0f), ForceMode.VelocityChange);
            LastKick = string.Format(CultureInfo.InvariantCulture, "kicked {0} at {1:0.0} m", hit.Collider!.Name, hit.Distance);
        }
    }
}
