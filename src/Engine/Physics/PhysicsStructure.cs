using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tavo.Engine.Physics;

/// <summary>
/// The bodies, shapes and joints of the physics world: keeps one library body per live rigidbody, one shape
/// per live collider (on its body, or on a static body of its own) and one socket per live joint, rebuilt
/// when a component or the hierarchy changes. A component that fails to build is logged and left out; the
/// rest of the world is still built. Once released, it builds nothing more.
/// </summary>
internal sealed class PhysicsStructure
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _writeOrder = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _childColliders = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly HashSet<long> _jointedPairs = new();
    private bool _dirty;
    private bool _released;
    private bool _reattach;
    private int _hierarchyVersion;

    public PhysicsStructure(World world) => _world = world;

    /// <summary>The length of a step the bodies' damping is set up for.</summary>
    public float StepLength { get; private set; } = 0.02f;

    /// <summary>Bodies in the world, parents before children.</summary>
    public IReadOnlyList<Rigidbody> WriteOrder => _writeOrder;

    /// <summary>Every registered collider, built or not.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Built trigger colliders, in the order they were built.</summary>
    public IReadOnlyList<Collider> Triggers => _triggers;

    /// <summary>
    /// The collider a shape was built for. Every pair of every step asks this, so the common cases skip the table:
    /// a static collider's own body carries it, and so does a body with a single solid collider.
    /// </summary>
    public bool TryGetCollider(RigidBodyShape shape, [MaybeNullWhen(false)] out Collider collider)
    {
        switch (shape.RigidBody.Tag)
        {
            case Collider own when ReferenceEquals(own.Shape, shape):
                collider = own;
                return true;
            case Rigidbody { SoleSolid: { } sole } when ReferenceEquals(sole.Shape, shape):
                collider = sole;
                return true;
            default:
                return _byShape.TryGetValue(shape.ShapeId, out collider);
        }
    }

    /// <summary>Whether a joint between the two bodies asks them not to collide.</summary>
    public bool AreJointed(JBody a, JBody b) => _jointedPairs.Count != 0 && _jointedPairs.Contains(PairKey(a.RigidBodyId, b.RigidBodyId));

    public void MarkDirty() => _dirty = true;

    /// <summary>Sets the step length and the damping of every body to match.</summary>
    public void ChangeStepLength(float dt)
    {
        StepLength = dt;
        foreach (var rb in _bodies)
        {
            rb.ApplyDamping(dt);
        }
    }

    public void Register(Rigidbody rb)
    {
        _bodies.Add(rb);
        rb.Dirty = true;
        _reattach = true;
        _dirty = true;
    }

    public void Register(Collider c)
    {
        _colliders.Add(c);
        c.Dirty = true;
        _dirty = true;
    }

    public void Register(CharacterJoint j)
    {
        _joints.Add(j);
        j.Dirty = true;
        _dirty = true;
    }

    public void Unregister(Rigidbody rb)
    {
        _bodies.Remove(rb);
        _writeOrder.Remove(rb);
        RemoveBody(rb);
        _reattach = true;
        _dirty = true;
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

    /// <summary>Builds, rebuilds and removes physics bodies for components that changed since the last sync.</summary>
    public void Sync()
    {
        if (_released)
        {
            return;
        }

        var hierarchy = EngineRuntime.Current?.Objects.HierarchyVersion ?? 0;
        if (!_dirty && hierarchy == _hierarchyVersion)
        {
            return;
        }

        // Re-parenting can hand a collider to another body, or change where it sits on its body.
        var regroup = hierarchy != _hierarchyVersion;
        _hierarchyVersion = hierarchy;
        _dirty = false;
        var orderChanged = false;
        foreach (var rb in _bodies)
        {
            var live = rb.IsLive;
            if (live && rb.Body == null)
            {
                Guard(rb, static (structure, r) => structure.CreateBody((Rigidbody)r));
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
                Guard(j, static (structure, c) => structure.RebuildJoint((CharacterJoint)c));
            }
        }

        FindSoleSolids();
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

    /// <summary>Notes, for each body, its one solid collider when it has exactly one.</summary>
    private void FindSoleSolids()
    {
        foreach (var rb in _bodies)
        {
            rb.SoleSolid = null;
            rb.SolidCount = 0;
        }

        foreach (var c in _colliders)
        {
            if (c.Shape != null && !c.IsTrigger && c.Attached is { } rb)
            {
                rb.SoleSolid = ++rb.SolidCount == 1 ? c : null;
            }
        }
    }

    /// <summary>Moves shapes that game code or animation moved: colliders on children of a body, and static colliders.</summary>
    public void SyncColliderPoses()
    {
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

    /// <summary>
    /// Takes every library object away from the components while the world still exists: a body keeps its
    /// last velocity, and nothing is left pointing into a world about to be released.
    /// </summary>
    public void Release()
    {
        _released = true;
        foreach (var rb in _bodies)
        {
            rb.ReleaseBody();
        }

        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.StaticBody = null;
            c.OnChild = null;
            c.Attached = null;
        }

        foreach (var j in _joints)
        {
            j.Socket = null;
            j.Cone = null;
            j.BuiltOwn = null;
            j.BuiltConnected = null;
        }

        _writeOrder.Clear();
        _triggers.Clear();
        _childColliders.Clear();
        _byShape.Clear();
        _jointedPairs.Clear();
    }

    private void Guard(Component c, Action<PhysicsStructure, Component> build)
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
        rb.MarkSynced();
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
                shape = Offset(shape, relPos, relRot, c.IsTrigger);
            }
            else
            {
                // A collider on a child may be moved on its body (animation): keep a wrapper to move it in place.
                var translation = relPos.ToJ();
                var turn = JMatrix.CreateFromQuaternion(relRot.ToJ());
                var wrapper = c.IsTrigger ? new TriggerShape(shape, translation, turn) : new TransformedShape(shape, translation, turn);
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
            shape = Offset(shape, c.Center * scale, Quaternion.Identity, c.IsTrigger);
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

    private static RigidBodyShape Offset(RigidBodyShape shape, Vector3 position, Quaternion rotation, bool trigger)
    {
        if (trigger)
        {
            return new TriggerShape(shape, position.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
        }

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
}
