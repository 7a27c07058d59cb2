/*
 * Builds the same floor, trigger zones and capsules twice, once through the engine's components
 * and once directly in Jitter2, and times one fixed step of each. Tiles, Zones and
 * CapsulePositions supply the layout to both sides, so a change there keeps the two comparable.
 * Each benchmark has its own setup, which runs 100 steps before measuring. RawScene.Step also
 * searches for trigger overlaps itself, because its broad-phase filter keeps triggers away from
 * the solver.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Physics;

namespace Tavo.Bench;

/// <summary>
/// One physics step of a level-sized world: dynamic upright capsules standing on a ground of 200 static
/// boxes, with 50 static triggers among them, contacts and trigger overlaps reported every step. The
/// baseline steps the same scene in the physics library with nothing of ours in between: the same
/// bodies, shapes and settings, triggers kept out of the solver by a broad-phase filter and their
/// overlaps found after the step with the library's own tree query and overlap test.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Shared by both scenes, and also used in RawScene's damping formula, so changing it alters
    /// the two sides together.
    /// </summary>
    private const float StepLength = 0.02f;
    private HeadlessHost? _host;
    private PhysicsSystem? _physics;
    private RawScene? _raw;

    [Params(100, 500, 2000)]
    public int Capsules { get; set; }

    [GlobalSetup(Target = nameof(Step))]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        foreach (var (position, size) in Tiles())
        {
            var tile = new SceneObject("Tile") { Layer = LayerMask.Ground };
            tile.Transform.Position = position;
            tile.AddComponent<BoxCollider>().Size = size;
        }

        foreach (var (position, size) in Zones())
        {
            var zone = new SceneObject("Zone");
            zone.Transform.Position = position;
            var box = zone.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
            zone.AddComponent<TriggerCounter>();
        }

        foreach (var position in CapsulePositions(Capsules))
        {
            var o = new SceneObject("Capsule") { Layer = LayerMask.Player };
            o.Transform.Position = position;
            o.AddComponent<CapsuleCollider>();
            var rb = o.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;
            o.AddComponent<TriggerCounter>();
        }

        // The host steps once before the physics system is fetched; the 100 fixed steps after it
        // cover two simulated seconds, in which the capsules drop onto the floor.
        _host.Step(1);
        _physics = _host.Runtime.GetSystem<PhysicsSystem>();
        for (var i = 0; i < 100; i++)
        {
            _physics!.FixedStep(StepLength);
        }
    }

    /// <summary>
    /// Setup is bound to its benchmark by Target, so a run builds just one of the two scenes and
    /// leaves the other's fields null. Cleanup therefore tests both.
    /// </summary>
    [GlobalSetup(Target = nameof(RawJitter))]
    public void SetupRaw()
    {
        _raw = new RawScene(Capsules);
        for (var i = 0; i < 100; i++)
        {
            _raw.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _raw?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int RawJitter() => _raw!.Step();

    [Benchmark]
    public void Step() => _physics!.FixedStep(StepLength);

    // 20 x 10 tiles of 4 x 4 units: an 80 x 40 floor.
    private static IEnumerable<(Vector3 Position, Vector3 Size)> Tiles()
    {
        for (var x = 0; x < 20; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                // Tile centres run from -38 to 38 in x and -18 to 18 in z. The box is 1 high and
                // centred at -0.5, which puts the walking surface at y = 0.
                yield return (new Vector3((x * 4f) - 38f, -0.5f, (z * 4f) - 18f), new Vector3(4f, 1f, 4f));
            }
        }
    }

    private static IEnumerable<(Vector3 Position, Vector3 Size)> Zones()
    {
        for (var i = 0; i < 50; i++)
        {
            // Ten columns and five rows, 8 units apart: i = 13 is column 3, row 1, at x = -12, z =
            // -8. The boxes reach from y = 0 to 2, where the capsules stand.
            yield return (new Vector3(((i % 10) * 8f) - 36f, 1f, ((i / 10) * 8f) - 16f), new Vector3(3f, 2f, 3f));
        }
    }

    private static IEnumerable<Vector3> CapsulePositions(int count)
    {
        // Wider than the capsule diameter of 1, so neighbours start without touching. A row holds
        // 65; capsule 1999 lands in row 30 at z = 17, still above the floor. The height of 1.05
        // leaves a gap of 0.05 under a capsule 2 units tall.
        const float spacing = 1.2f;
        var perRow = (int)(78f / spacing);
        for (var i = 0; i < count; i++)
        {
            yield return new Vector3(((i % perRow) * spacing) - 39f, 1.05f, ((i / perRow) * spacing) - 19f);
        }
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Sits on zones and capsules so that the wrapper has callbacks to deliver, which makes event
    /// reporting part of the measured step.
    /// </summary>
    private sealed class TriggerCounter : Behaviour
    {
        public int Count;

        protected override void OnTriggerStay(Collider other) => Count++;

        protected override void OnCollisionStay(Collision collision) => Count++;
    }

    /// <summary>The scene built straight in the library, the way a program without our wrapper would.</summary>
    private sealed class RawScene : IBroadPhaseFilter, IDisposable
    {
        private readonly World _world;
        /// <summary>
        /// The set answers the filter's membership test; the list holds the same shapes for the
        /// walk in Step.
        /// </summary>
        private readonly HashSet<RigidBodyShape> _triggers = new();
        private readonly List<RigidBodyShape> _triggerList = new();
        private readonly List<IDynamicTreeProxy> _candidates = new();

        public RawScene(int capsules)
        {
            // The wrapper's settings: its solver runs in the library's deterministic mode (same seed, same game).
            _world = new World { AllowDeactivation = false, SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
            _world.BroadPhaseFilter = this;
            foreach (var (position, size) in Tiles())
            {
                AddStatic(position, new BoxShape(size.X, size.Y, size.Z));
            }

            foreach (var (position, size) in Zones())
            {
                var shape = new BoxShape(size.X, size.Y, size.Z);
                AddStatic(position, shape);
                _triggers.Add(shape);
                _triggerList.Add(shape);
            }

            // The collider's defaults: radius 0.5, height 2 (caps included); mass 1, angular drag 0.05, rotation frozen.
            var angularDamping = Math.Clamp(1f - (1f / (1f + (0.05f * StepLength))), 0f, 1f);
            foreach (var position in CapsulePositions(capsules))
            {
                var body = _world.CreateRigidBody();
                body.Position = J(position);
                // The second argument is the length between the caps: 1 plus two radii of 0.5
                // gives the full height of 2.
                body.AddShape(new CapsuleShape(0.5f, 1f));
                body.MotionType = MotionType.Dynamic;
                // Allowing only the three linear axes is what freezes rotation, matching
                // FreezeRotation on the wrapper's side.
                body.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;
                body.Damping = (0f, angularDamping);
                body.SetMassInertia(1f);
            }
        }

        /// <summary>Steps once and counts the trigger overlaps.</summary>
        public int Step()
        {
            // The second argument turns multithreading off for this step.
            _world.Step(StepLength, false);
            var tree = _world.DynamicTree;
            var sink = new ProxySink(_candidates);
            var overlaps = 0;
            foreach (var trigger in _triggerList)
            {
                // The sink only appends, so the shared list must be emptied before each trigger's
                // query.
                _candidates.Clear();
                var box = trigger.WorldBoundingBox;
                tree.Query(ref sink, in box);
                foreach (var proxy in _candidates)
                {
                    // Drops the trigger itself and static bodies, meaning floor tiles and other
                    // zones, so only capsules go on to the overlap tests.
                    if (proxy is not RigidBodyShape other || ReferenceEquals(other, trigger) || other.RigidBody.MotionType == MotionType.Static)
                    {
                        continue;
                    }

                    var otherBox = other.WorldBoundingBox;
                    // A cheap rejection before the exact test: shapes whose world boxes are apart
                    // cannot overlap.
                    if (JBoundingBox.Disjoint(in box, in otherBox))
                    {
                        continue;
                    }

                    var a = trigger.RigidBody;
                    var b = other.RigidBody;
                    var oa = a.Orientation;
                    var ob = b.Orientation;
                    var pa = a.Position;
                    var pb = b.Position;
                    if (NarrowPhase.Overlap(in trigger, in other, in oa, in ob, in pa, in pb))
                    {
                        overlaps++;
                    }
                }
            }

            return overlaps;
        }

        public void Dispose() => _world.Dispose();

        /// <summary>
        /// True lets a pair through to the solver. One trigger on either side is enough to refuse
        /// it, so capsules pass through the zones while still colliding with tiles and each other.
        /// </summary>
        bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is RigidBodyShape a && _triggers.Contains(a)) && !(proxyB is RigidBodyShape b && _triggers.Contains(b));

        /// <summary>
        /// Gives each shape a body of its own. Step later reads the trigger's position and
        /// orientation through shape.RigidBody, which AddShape connects.
        /// </summary>
        private void AddStatic(Vector3 position, RigidBodyShape shape)
        {
            var body = _world.CreateRigidBody();
            body.Position = J(position);
            body.AddShape(shape);
            body.MotionType = MotionType.Static;
        }
    }

    /// <summary>
    /// Collects query results into a list owned by the caller. Copies of the struct share that
    /// list, since only the reference is held.
    /// </summary>
    private readonly struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;

        public ProxySink(List<IDynamicTreeProxy> list) => _list = list;

        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }
}
