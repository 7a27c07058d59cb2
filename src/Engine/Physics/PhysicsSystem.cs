using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tavo.Engine.Physics;

/// <summary>
/// The physics world of one engine: keeps the physics library's bodies in step with the components,
/// steps single-threaded in the engine's fixed step, and reports contacts and triggers to behaviours.
/// </summary>
internal sealed class PhysicsSystem : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>A kinematic body that jumps further than this in one step is placed, not swept.</summary>
    private const float KinematicTeleportDistance = 2f;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _writeOrder = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _childColliders = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _events = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly HashSet<long> _jointedPairs = new();
    private readonly uint[] _ignore = new uint[32];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _structureDirty;
    private bool _reattach;
    private int _step;
    private int _hierarchyVersion;
    private int _interpolated;
    private int _stepsLeft;
    private int _rayMask;
    private bool _rayTriggers;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsSystem()
    {
        _world = new World
        {
            // Contacts and triggers report every step, so nothing may fall asleep.
            AllowDeactivation = false,
            Gravity = _gravity.ToJ(),
        };
        _world.BroadPhaseFilter = this;
        _world.NarrowPhaseFilter = this;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    public static PhysicsSystem? Current => EngineRuntime.Current?.GetSystem<PhysicsSystem>();

    public static PhysicsSystem Require() => EngineRuntime.Require().GetOrAddSystem(static () => new PhysicsSystem());

    public float StepLength { get; private set; } = 0.02f;

    public bool QueriesHitTriggers { get; set; }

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

    public void MarkStructureDirty() => _structureDirty = true;

    public void Register(Rigidbody rb)
    {
        _bodies.Add(rb);
        rb.Dirty = true;
        _reattach = true;
        _structureDirty = true;
    }

    public void Register(Collider c)
    {
        _colliders.Add(c);
        c.Dirty = true;
        _structureDirty = true;
    }

    public void Register(CharacterJoint j)
    {
        _joints.Add(j);
        j.Dirty = true;
        _structureDirty = true;
    }

    public void Unregister(Rigidbody rb)
    {
        _bodies.Remove(rb);
        _writeOrder.Remove(rb);
        RemoveBody(rb);
        _reattach = true;
        _structureDirty = true;
    }

    public void Unregister(Collider c)
    {
        _colliders.Remove(c);
        RemoveShape(c);
        c.Attached = null;
        c.Removed = true;
    }

    public void Unregister(CharacterJoint j)
    {
        _joints.Remove(j);
        RemoveJoint(j);
    }

    public bool IgnoresLayerCollision(int a, int b) =>
        a is >= 0 and < 32 && b is >= 0 and < 32 && (_ignore[a] & (1u << b)) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or >= 32 || b is < 0 or >= 32)
        {
            EngineLog.LogError($"Physics: layer pair ({a}, {b}) is outside 0..31.");
            return;
        }

        if (ignore)
        {
            _ignore[a] |= 1u << b;
            _ignore[b] |= 1u << a;
        }
        else
        {
            _ignore[a] &= ~(1u << b);
            _ignore[b] &= ~(1u << a);
        }
    }

    public override void FixedStep(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        if (dt != StepLength)
        {
            StepLength = dt;
            foreach (var rb in _bodies)
            {
                rb.ApplyDamping(dt);
            }
        }

        SyncStructure();
        SyncTransforms(dt);
        _step++;
        _world.Step(dt, false);
        WriteBack();
        DetectTriggers();
        DispatchEvents();
        // The frame's last step places interpolated bodies by what is left of the frame's time.
        if (--_stepsLeft <= 0)
        {
            Interpolate(LeftoverFraction());
        }
    }

    public override void FrameStart()
    {
        var clock = EngineRuntime.Current?.Clock;
        if (clock == null || clock.FixedDeltaTime <= 0f || _interpolated == 0)
        {
            return;
        }

        // The same count the clock will take: a frame without steps moves interpolated bodies on here; a frame
        // with steps shows them their simulated poses for FixedUpdate, and its last step interpolates.
        _stepsLeft = Math.Min((int)Math.Floor((clock.Accumulator + 1e-9) / clock.FixedDeltaTime), clock.MaxFixedStepsPerFrame);
        if (_stepsLeft == 0)
        {
            Interpolate(LeftoverFraction());
        }
        else
        {
            Interpolate(1f);
        }
    }

    public override void Shutdown()
    {
        _pairs.Clear();
        _events.Clear();
        _world.Dispose();
    }

    /// <summary>Builds, rebuilds and removes physics bodies for components that changed since the last step.</summary>
    public void SyncStructure()
    {
        var hierarchy = EngineRuntime.Current?.Objects.HierarchyVersion ?? 0;
        if (!_structureDirty && hierarchy == _hierarchyVersion)
        {
            return;
        }

        // Re-parenting can hand a collider to another body, or change where it sits on its body.
        var regroup = hierarchy != _hierarchyVersion;
        _hierarchyVersion = hierarchy;
        _structureDirty = false;
        var orderChanged = false;
        foreach (var rb in _bodies)
        {
            var live = rb.IsLive;
            if (live && rb.Body == null)
            {
                Guard(rb, static (sys, r) => sys.CreateBody((Rigidbody)r));
                orderChanged = true;
                _reattach = true;
            }
            else if (!live && rb.Body != null)
            {
                RemoveBody(rb);
                orderChanged = true;
                _reattach = true;
            }

            rb.Dirty = false;
        }

        var reattach = _reattach;
        _reattach = false;
        foreach (var c in _colliders)
        {
            var wanted = c.IsLive ? FindBody(c) : null;
            if (reattach || c.Dirty || !ReferenceEquals(wanted, c.Attached) || (c.IsLive && c.Shape == null) ||
                (regroup && wanted != null && MovedOnBody(c, wanted)))
            {
                try
                {
                    RebuildShape(c, wanted);
                }
                catch (Exception ex)
                {
                    // One bad collider must not keep the rest of the world from being built.
                    EngineLog.LogError($"{c.GetType().Name} '{c.Name}' could not be built: {ex.Message}");
                    c.Dirty = false;
                }
            }
        }

        foreach (var j in _joints)
        {
            if (reattach || j.Dirty || j.Socket == null || !j.Socket.IsValid)
            {
                Guard(j, static (sys, c) => sys.RebuildJoint((CharacterJoint)c));
            }
        }

        if (orderChanged)
        {
            _writeOrder.Clear();
            foreach (var rb in _bodies)
            {
                if (rb.Body != null)
                {
                    rb.Depth = DepthOf(rb.Transform);
                    _writeOrder.Add(rb);
                }
            }

            // Parents before children, so a child's world pose is written after its parent moved.
            _writeOrder.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }

        var len = direction.Length();
        if (len < 1e-6f)
        {
            return false;
        }

        SyncStructure();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }

        hit = new RaycastHit
        {
            Collider = collider,
            Point = origin + (dir * lambda),
            Normal = normal.ToV(),
            Distance = lambda,
        };
        return true;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb ||
            !_byShape.TryGetValue(sa.ShapeId, out var a) || !_byShape.TryGetValue(sb.ShapeId, out var b))
        {
            return true;
        }

        // Triggers are never solved; their overlaps are found after the step.
        if (a.IsTrigger || b.IsTrigger || IgnoresLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer))
        {
            return false;
        }

        return _jointedPairs.Count == 0 || !_jointedPairs.Contains(PairKey(sa.RigidBody.RigidBodyId, sb.RigidBody.RigidBodyId));
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!_byShape.TryGetValue(shapeA.ShapeId, out var a) || !_byShape.TryGetValue(shapeB.ShapeId, out var b))
        {
            return true;
        }

        if (a.IsTrigger || b.IsTrigger)
        {
            return false;
        }

        // The library's normal pushes B away from A.
        Touch(a, b, false, ((pointA + pointB) * 0.5f).ToV(), normal.ToV(), -penetration);
        return true;
    }

    private void Guard(Component c, Action<PhysicsSystem, Component> build)
    {
        try
        {
            build(this, c);
        }
        catch (Exception ex)
        {
            EngineLog.LogError($"{c.GetType().Name} '{c.Name}' could not be built: {ex.Message}");
        }
    }

    private static long PairKey(ulong a, ulong b) => a < b ? (long)((a << 32) ^ b) : (long)((b << 32) ^ a);

    private static long PairKey(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? ((long)a.InstanceId << 32) | (uint)b.InstanceId : ((long)b.InstanceId << 32) | (uint)a.InstanceId;

    private static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null)
            {
                return rb.Body != null ? rb : null;
            }
        }

        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.ConfigureBody(body, StepLength);
        rb.LastValidPosition = t.Position;
        rb.LastValidRotation = t.Rotation;
        rb.TransformVersion = t.Version;
    }

    private void RemoveBody(Rigidbody rb)
    {
        if (rb.Body == null)
        {
            return;
        }

        foreach (var c in _colliders)
        {
            if (ReferenceEquals(c.Attached, rb))
            {
                RemoveShape(c);
                c.Attached = null;
                c.Dirty = true;
            }
        }

        var body = rb.Body;
        rb.ReleaseBody();
        if (!_world.IsDisposed)
        {
            _world.Remove(body);
        }

        foreach (var j in _joints)
        {
            j.Dirty = true;
        }
    }

    private void RemoveShape(Collider c)
    {
        var shape = c.Shape;
        if (shape == null)
        {
            return;
        }

        _byShape.Remove(shape.ShapeId);
        _triggers.Remove(c);
        if (c.OnChild != null)
        {
            _childColliders.Remove(c);
            c.OnChild = null;
        }

        c.Shape = null;
        if (_world.IsDisposed)
        {
            c.StaticBody = null;
            return;
        }

        if (c.StaticBody != null)
        {
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Attached?.Body is { } body)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.Attached.ApplyMass();
        }
    }

    private void RebuildShape(Collider c, Rigidbody? body)
    {
        RemoveShape(c);
        c.Attached = body;
        c.Dirty = false;
        if (!c.IsLive)
        {
            return;
        }

        var t = c.Transform;
        var scale = t.LossyScale;
        var shape = c.CreateShape(scale);
        if (body?.Body is { } jb)
        {
            var (relPos, relRot) = PoseOnBody(c, body);
            c.PoseOnBody = relPos;
            c.RotationOnBody = relRot;
            if (ReferenceEquals(c.SceneObject, body.SceneObject))
            {
                shape = Offset(shape, relPos, relRot);
            }
            else
            {
                // A collider on a child may be moved on its body (animation): keep a wrapper to move it in place.
                var wrapper = new TransformedShape(shape, relPos.ToJ(), JMatrix.CreateFromQuaternion(relRot.ToJ()));
                c.OnChild = wrapper;
                _childColliders.Add(c);
                shape = wrapper;
            }
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.ApplyMass();
        }
        else
        {
            var sb = _world.CreateRigidBody();
            sb.Tag = c;
            sb.Position = t.Position.ToJ();
            sb.Orientation = t.Rotation.ToJ();
            shape = Offset(shape, c.Center * scale, Quaternion.Identity);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.MotionType = MotionType.Static;
            c.StaticBody = sb;
        }

        c.Shape = shape;
        c.BuiltScale = scale;
        c.TransformVersion = t.Version;
        _byShape[shape.ShapeId] = c;
        if (c.IsTrigger)
        {
            _triggers.Add(c);
        }
    }

    /// <summary>Where a collider sits on its body, in the body's space.</summary>
    private static (Vector3 Position, Quaternion Rotation) PoseOnBody(Collider c, Rigidbody body)
    {
        var bt = body.Transform;
        var t = c.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        return (Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv), Quaternion.Normalize(inv * t.Rotation));
    }

    private static bool MovedOnBody(Collider c, Rigidbody body)
    {
        var (p, q) = PoseOnBody(c, body);
        return Vector3.DistanceSquared(p, c.PoseOnBody) > 1e-8f || Rotation.Angle(q, c.RotationOnBody) > 0.01f;
    }

    private static RigidBodyShape Offset(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        var still = position.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f;
        if (still)
        {
            return shape;
        }

        return new TransformedShape(shape, position.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    private void RemoveJoint(CharacterJoint j)
    {
        if (j.BuiltOwn?.Body is { } a)
        {
            _jointedPairs.Remove(PairKey(a.RigidBodyId, (j.BuiltConnected?.Body ?? _world.NullBody).RigidBodyId));
        }

        if (!_world.IsDisposed)
        {
            if (j.Socket is { IsValid: true } s)
            {
                _world.Remove(s);
            }

            if (j.Cone is { IsValid: true } cone)
            {
                _world.Remove(cone);
            }
        }

        j.Socket = null;
        j.Cone = null;
        j.BuiltOwn = null;
        j.BuiltConnected = null;
    }

    private void RebuildJoint(CharacterJoint j)
    {
        RemoveJoint(j);
        j.Dirty = false;
        if (!j.IsLive)
        {
            return;
        }

        var own = j.OwnBody;
        if (own?.Body is not { } b1)
        {
            if (own == null && !j.Warned)
            {
                j.Warned = true;
                EngineLog.LogWarning($"CharacterJoint '{j.Name}' needs a Rigidbody on its object; it holds nothing.");
            }

            return;
        }

        var connected = j.ConnectedBody;
        JBody b2;
        if (connected == null)
        {
            b2 = _world.NullBody;
        }
        else if (connected.Body is { } cb && !ReferenceEquals(connected, own))
        {
            b2 = cb;
        }
        else
        {
            return;
        }

        var socket = _world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(j.WorldAnchor.ToJ());
        var cone = _world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(j.Transform.TransformDirection(j.Axis).ToJ(), AngularLimit.FromDegree(0f, j.SwingLimit));
        j.Socket = socket;
        j.Cone = cone;
        j.BuiltOwn = own;
        j.BuiltConnected = connected;
        if (!j.EnableCollision && connected != null)
        {
            _jointedPairs.Add(PairKey(b1.RigidBodyId, b2.RigidBodyId));
        }
    }

    /// <summary>Kinematic bodies take their transform's pose; dynamic ones moved by game code are teleported.</summary>
    private void SyncTransforms(float dt)
    {
        foreach (var rb in _writeOrder)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                var target = t.Position;
                var targetRot = t.Rotation;
                var current = body.Position.ToV();
                if (Vector3.Distance(target, current) > KinematicTeleportDistance)
                {
                    body.Position = target.ToJ();
                    body.Orientation = targetRot.ToJ();
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    continue;
                }

                body.Velocity = ((target - current) / dt).ToJ();
                body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToQ(), targetRot, dt).ToJ();
                continue;
            }

            if (t.Version != rb.TransformVersion)
            {
                body.Position = t.Position.ToJ();
                body.Orientation = t.Rotation.ToJ();
                rb.LastValidPosition = t.Position;
                rb.LastValidRotation = t.Rotation;
                rb.HasPreviousPose = false;
            }

            if (rb.PendingVelocity != Vector3.Zero)
            {
                body.Velocity = (body.Velocity.ToV() + rb.PendingVelocity).ToJ();
                rb.PendingVelocity = Vector3.Zero;
            }
        }

        foreach (var c in _childColliders)
        {
            if (c.OnChild is not { } wrapper || c.Attached is not { Body: not null } owner)
            {
                continue;
            }

            var (p, q) = PoseOnBody(c, owner);
            if (Vector3.DistanceSquared(p, c.PoseOnBody) > 1e-10f || Rotation.Angle(q, c.RotationOnBody) > 0.01f)
            {
                wrapper.Translation = p.ToJ();
                wrapper.Transformation = JMatrix.CreateFromQuaternion(q.ToJ());
                c.PoseOnBody = p;
                c.RotationOnBody = q;
                owner.ApplyMass();
            }
        }

        foreach (var c in _colliders)
        {
            if (c.StaticBody is not { } sb)
            {
                continue;
            }

            var t = c.Transform;
            var version = t.Version;
            if (version == c.TransformVersion)
            {
                continue;
            }

            if (t.LossyScale != c.BuiltScale)
            {
                RebuildShape(c, null);
                continue;
            }

            sb.Position = t.Position.ToJ();
            sb.Orientation = t.Rotation.ToJ();
            c.TransformVersion = version;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f)
        {
            dq = -dq;
        }

        var v = new Vector3(dq.X, dq.Y, dq.Z);
        var s = v.Length();
        if (s < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(s, dq.W);
        return v / s * (angle / dt);
    }

    private void WriteBack()
    {
        foreach (var rb in _writeOrder)
        {
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                continue;
            }

            var p = body.Position;
            var q = body.Orientation;
            if (!JitterMath.IsFinite(p) || !float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) ||
                !JitterMath.IsFinite(body.Velocity) || !JitterMath.IsFinite(body.AngularVelocity))
            {
                EngineLog.LogError($"Rigidbody '{rb.Name}': the simulation produced a non-finite state; restored its last valid pose.");
                body.Position = rb.LastValidPosition.ToJ();
                body.Orientation = rb.LastValidRotation.ToJ();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }

            var pos = p.ToV();
            var rot = q.ToQ();
            rb.PreviousPosition = rb.HasPreviousPose ? rb.LastValidPosition : pos;
            rb.PreviousRotation = rb.HasPreviousPose ? rb.LastValidRotation : rot;
            rb.HasPreviousPose = true;
            rb.LastValidPosition = pos;
            rb.LastValidRotation = rot;
            rb.Transform.SetPositionAndRotation(pos, rot);
        }

        // Versions are read after every write, so a parent's write-back is not taken for a child's teleport.
        _interpolated = 0;
        foreach (var rb in _writeOrder)
        {
            rb.TransformVersion = rb.Transform.Version;
            if (rb.Interpolate && !rb.IsKinematic)
            {
                _interpolated++;
            }
        }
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

    /// <summary>Places interpolated bodies between their previous and current simulated poses.</summary>
    private void Interpolate(float t)
    {
        if (_interpolated == 0)
        {
            return;
        }

        // Bodies not moved by game code since the step stay in sync after these writes, children included.
        foreach (var rb in _writeOrder)
        {
            rb.InSync = rb.Transform.Version == rb.TransformVersion;
        }

        foreach (var rb in _writeOrder)
        {
            if (!rb.InSync || !rb.Interpolate || rb.IsKinematic || !rb.HasPreviousPose || rb.Body is not { } body)
            {
                continue;
            }

            rb.Transform.SetPositionAndRotation(
                Vector3.Lerp(rb.PreviousPosition, body.Position.ToV(), t),
                Quaternion.Slerp(rb.PreviousRotation, body.Orientation.ToQ(), t));
        }

        foreach (var rb in _writeOrder)
        {
            if (rb.InSync)
            {
                rb.TransformVersion = rb.Transform.Version;
            }
        }
    }

    private void DetectTriggers()
    {
        var tree = _world.DynamicTree;
        var sink = new ProxySink(_candidates);
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Shape;
            if (shape == null)
            {
                continue;
            }

            _candidates.Clear();
            var box = shape.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape other || ReferenceEquals(other, shape) ||
                    !_byShape.TryGetValue(other.ShapeId, out var visitor) || ReferenceEquals(other.RigidBody, shape.RigidBody))
                {
                    continue;
                }

                // Two static colliders never report; two triggers are handled once.
                if ((trigger.Attached == null && visitor.Attached == null) ||
                    (visitor.IsTrigger && visitor.InstanceId < trigger.InstanceId) ||
                    IgnoresLayerCollision(trigger.SceneObject.Layer, visitor.SceneObject.Layer))
                {
                    continue;
                }

                // The tree's boxes are padded: the shapes' own boxes reject most candidates cheaply.
                var otherBox = other.WorldBoundingBox;
                if (JBoundingBox.Disjoint(in box, in otherBox))
                {
                    continue;
                }

                var ta = shape.RigidBody;
                var tb = other.RigidBody;
                var oa = ta.Orientation;
                var ob = tb.Orientation;
                var pa = ta.Position;
                var pb = tb.Position;
                if (NarrowPhase.Overlap(in shape, in other, in oa, in ob, in pa, in pb))
                {
                    Touch(trigger, visitor, true, ((pa + pb) * 0.5f).ToV(), Vector3.Zero, 0f);
                }
            }
        }

        _candidates.Clear();
    }

    private void Touch(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, float separation)
    {
        var key = PairKey(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a.InstanceId < b.InstanceId ? a : b;
            pair.B = ReferenceEquals(pair.A, a) ? b : a;
            pair.IsTrigger = trigger;
            pair.Entered = false;
            _pairs.Add(key, pair);
        }

        // Several contact points of one pair in a step: keep the deepest.
        if (pair.LastStep == _step && separation >= pair.Separation)
        {
            return;
        }

        pair.LastStep = _step;
        pair.Point = point;
        pair.Normal = ReferenceEquals(pair.A, a) ? normal : -normal;
        pair.Separation = separation;
    }

    private bool StillTouching(ContactPair p)
    {
        if (p.IsTrigger || p.A.Shape is not { } sa || p.B.Shape is not { } sb || !p.A.IsLive || !p.B.IsLive)
        {
            return false;
        }

        // A resting contact may miss one detection pass; the solver's cached contact still holds it.
        Arbiter? arbiter;
        var found = _world.GetArbiter(sa.ShapeId, sb.ShapeId, out arbiter) || _world.GetArbiter(sb.ShapeId, sa.ShapeId, out arbiter);
        return found && arbiter != null && (arbiter.Handle.Data.UsageMask & ContactData.MaskContactAll) != 0;
    }

    private void DispatchEvents()
    {
        _events.Clear();
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            var live = p.A.IsLive && p.B.IsLive && p.A.Shape != null && p.B.Shape != null;
            if (live && p.LastStep == _step)
            {
                p.Event = p.Entered ? PairEvent.Stay : PairEvent.Enter;
                p.Entered = true;
            }
            else if (live && StillTouching(p))
            {
                p.Event = PairEvent.Stay;
            }
            else
            {
                p.Event = PairEvent.Exit;
            }

            _events.Add(p);
        }

        // Callbacks may add, remove or destroy anything; they only ever see this snapshot.
        for (var i = 0; i < _events.Count; i++)
        {
            var p = _events[i];
            if (p.IsTrigger)
            {
                DeliverTrigger(p.A, p.B, p.Event);
                DeliverTrigger(p.B, p.A, p.Event);
            }
            else
            {
                var va = p.A.Attached?.Body?.Velocity.ToV() ?? Vector3.Zero;
                var vb = p.B.Attached?.Body?.Velocity.ToV() ?? Vector3.Zero;
                p.ForA.Set(p.A, p.B, p.Point, -p.Normal, p.Separation, vb - va);
                p.ForB.Set(p.B, p.A, p.Point, p.Normal, p.Separation, va - vb);
                DeliverCollision(p.A, p.ForA, p.Event);
                DeliverCollision(p.B, p.ForB, p.Event);
            }
        }

        for (var i = 0; i < _events.Count; i++)
        {
            var p = _events[i];
            if (p.Event == PairEvent.Exit)
            {
                _pairs.Remove(p.Key);
                p.Clear();
                _pairPool.Push(p);
            }
        }

        _events.Clear();
    }

    private static void DeliverTrigger(Collider self, Collider other, PairEvent e)
    {
        if (self.IsDestroyed || !self.IsAttached)
        {
            return;
        }

        var obj = self.SceneObject;
        SendTrigger(obj, other, e);
        if (self.Attached is { } rb && rb.IsAttached && !ReferenceEquals(rb.SceneObject, obj))
        {
            SendTrigger(rb.SceneObject, other, e);
        }
    }

    private static void DeliverCollision(Collider self, Collision collision, PairEvent e)
    {
        if (self.IsDestroyed || !self.IsAttached)
        {
            return;
        }

        var obj = self.SceneObject;
        SendCollision(obj, collision, e);
        if (self.Attached is { } rb && rb.IsAttached && !ReferenceEquals(rb.SceneObject, obj))
        {
            SendCollision(rb.SceneObject, collision, e);
        }
    }

    private static void SendTrigger(SceneObject obj, Collider other, PairEvent e)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { ActiveAndEnabled: true, IsDestroyed: false } b && (b.Hooks & Behaviour.HookMask.Trigger) != 0)
            {
                switch (e)
                {
                    case PairEvent.Enter:
                        b.CallOnTriggerEnter(other);
                        break;
                    case PairEvent.Stay:
                        b.CallOnTriggerStay(other);
                        break;
                    default:
                        b.CallOnTriggerExit(other);
                        break;
                }
            }
        }
    }

    private static void SendCollision(SceneObject obj, Collision collision, PairEvent e)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { ActiveAndEnabled: true, IsDestroyed: false } b && (b.Hooks & Behaviour.HookMask.Collision) != 0)
            {
                switch (e)
                {
                    case PairEvent.Enter:
                        b.CallOnCollisionEnter(collision);
                        break;
                    case PairEvent.Stay:
                        b.CallOnCollisionStay(collision);
                        break;
                    default:
                        b.CallOnCollisionExit(collision);
                        break;
                }
            }
        }
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c) || !c.IsLive)
        {
            return false;
        }

        return (_rayMask & (1 << c.SceneObject.Layer)) != 0 && (_rayTriggers || !c.IsTrigger);
    }

    // A ray that starts inside a collider does not hit it.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;

        public ProxySink(List<IDynamicTreeProxy> list) => _list = list;

        public readonly void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }
}
