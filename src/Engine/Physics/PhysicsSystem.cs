using System.Numerics;
using Jitter2;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Engine.Physics;

/// <summary>
/// The physics world of one engine: keeps the physics library's bodies in step with the components,
/// steps single-threaded in the engine's fixed step, and reports contacts and triggers to behaviours.
/// It owns the library's world and hands the work to its parts: the structure (bodies, shapes, joints),
/// the motion of bodies in and out of the world, the contacts, the trigger overlaps, and the queries. A step length that is
/// not positive and finite runs no step. After <see cref="Shutdown"/> or <see cref="Dispose"/> the world is gone:
/// components keep their last motion, steps do nothing and rays hit nothing.
/// </summary>
internal sealed class PhysicsSystem : EngineSystem, IDisposable
{
    private readonly World _world;
    private readonly PhysicsStructure _structure;
    private readonly PhysicsMotion _motion;
    private readonly PhysicsQueries _queries;
    private readonly PhysicsContacts _contacts;
    private readonly PhysicsTriggers _triggers;
    private int _step;
    private int _stepsLeft;
    private bool _disposed;
    private int _libraryContacts;
    private long _libraryContactChanges;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsSystem()
    {
        _world = new World
        {
            // Contacts and triggers report every step, so nothing may fall asleep.
            AllowDeactivation = false,

            // The regular solver's contact order varies from process to process (seen as one-ulp drifts
            // that grow into another game), which would break replays and same-seed runs.
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity.ToJ(),
        };
        _structure = new PhysicsStructure(_world);
        _motion = new PhysicsMotion(_structure.WriteOrder);
        _queries = new PhysicsQueries(_world, _structure);
        _contacts = new PhysicsContacts(_world, _structure, _queries);
        _triggers = new PhysicsTriggers(_world, _structure, _queries, _contacts);
        // Triggers never become potential contact pairs: their overlaps are found after the step.
        _world.DynamicTree.Filter = TriggerShape.PairFilter;
        PotentialPairSet.Shrink(_world.DynamicTree);
        _world.BroadPhaseFilter = _contacts;
        _world.NarrowPhaseFilter = _contacts;
    }

    public static PhysicsSystem? Current => EngineRuntime.Current?.GetSystem<PhysicsSystem>();

    public static PhysicsSystem Require() => EngineRuntime.Require().GetOrAddSystem(static () => new PhysicsSystem());

    public float StepLength => _structure.StepLength;

    public bool QueriesHitTriggers
    {
        get => _queries.QueriesHitTriggers;
        set => _queries.QueriesHitTriggers = value;
    }

    public int StepCount => _step;

    public int BodyCount => _world.RigidBodies.Count;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                EngineLog.LogError($"Physics: gravity {value} refused (not finite).");
                return;
            }

            _gravity = value;
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>
    /// Contact and trigger pairs that entered or exited so far, and steps in which the library's own set of
    /// contacts grew or shrank (it allocates then, even for shapes that only came near each other).
    /// </summary>
    public long PairChanges => _contacts.PairChanges + _libraryContactChanges;

    /// <summary>The contact part, for feeding it touches by hand.</summary>
    internal PhysicsContacts Contacts => _contacts;

    public void MarkStructureDirty() => _structure.MarkDirty();

    public void Register(Rigidbody rb) => _structure.Register(rb);

    public void Register(Collider c) => _structure.Register(c);

    public void Register(CharacterJoint j) => _structure.Register(j);

    public void Unregister(Rigidbody rb) => _structure.Unregister(rb);

    public void Unregister(Collider c) => _structure.Unregister(c);

    public void Unregister(CharacterJoint j) => _structure.Unregister(j);

    public bool IgnoresLayerCollision(int a, int b) => _queries.IgnoresLayerCollision(a, b);

    public void IgnoreLayerCollision(int a, int b, bool ignore) => _queries.IgnoreLayerCollision(a, b, ignore);

    public override void FixedStep(float dt)
    {
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        if (dt != StepLength)
        {
            _structure.ChangeStepLength(dt);
        }

        _structure.Sync();
        _motion.SyncTransforms(dt);
        _structure.SyncColliderPoses();
        _step++;
        _contacts.BeginStep(_step);
        _world.Step(dt, false);
        var contacts = _world.RawData.Contacts.Length;
        if (contacts != _libraryContacts)
        {
            _libraryContacts = contacts;
            _libraryContactChanges++;
        }

        _motion.WriteBack();
        _triggers.Detect();
        _contacts.DispatchEvents();
        // The frame's last step places interpolated bodies by what is left of the frame's time.
        if (--_stepsLeft <= 0)
        {
            _motion.Interpolate(LeftoverFraction());
        }
    }

    public override void FrameStart()
    {
        var clock = EngineRuntime.Current?.Clock;
        if (clock == null || clock.FixedDeltaTime <= 0f || _motion.InterpolatedCount == 0)
        {
            return;
        }

        // The same count the clock will take: a frame without steps moves interpolated bodies on here; a frame
        // with steps shows them their simulated poses for FixedUpdate, and its last step interpolates.
        _stepsLeft = Math.Min((int)Math.Floor((clock.Accumulator + 1e-9) / clock.FixedDeltaTime), clock.MaxFixedStepsPerFrame);
        if (_stepsLeft == 0)
        {
            _motion.Interpolate(LeftoverFraction());
        }
        else
        {
            _motion.Interpolate(1f);
        }
    }

    public override void Shutdown() => Dispose();

    /// <summary>Forgets every contact, takes the library's objects from the components and releases the world; later calls do nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _contacts.Clear();
        _structure.Release();
        _world.Dispose();
    }

    /// <summary>Builds, rebuilds and removes physics bodies for components that changed since the last step.</summary>
    public void SyncStructure() => _structure.Sync();

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (_disposed)
        {
            hit = default;
            return false;
        }

        return _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    private static float LeftoverFraction()
    {
        var clock = EngineRuntime.Current?.Clock;
        if (clock == null || clock.FixedDeltaTime <= 0f)
        {
            return 1f;
        }

        return (float)Math.Clamp(clock.Accumulator / clock.FixedDeltaTime, 0.0, 1.0);
    }
}
