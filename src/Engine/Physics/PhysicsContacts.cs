using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tavo.Engine.Physics;

/// <summary>
/// Contact pairs and trigger overlaps, tracked across steps and reported to behaviours as enter, stay and exit.
/// It filters the library's pairs (triggers are never solved, ignored layers and jointed bodies never touch),
/// records the deepest touch of each pair per step (trigger overlaps come from the trigger part), and delivers
/// one event per pair and side on a snapshot, so callbacks may add, remove or destroy anything. A pair
/// whose collider is gone or no longer live exits; exited pairs go back to a pool.
/// </summary>
internal sealed class PhysicsContacts : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly World _world;
    private readonly PhysicsStructure _structure;
    private readonly PhysicsQueries _layers;
    private readonly Dictionary<long, ContactPair> _pairs = new(PairKeyComparer.Instance);
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _events = new();
    private int _step;

    /// <param name="layers">The layer collision matrix contacts and overlaps obey.</param>
    public PhysicsContacts(World world, PhysicsStructure structure, PhysicsQueries layers)
    {
        _world = world;
        _structure = structure;
        _layers = layers;
    }

    /// <summary>Pairs that entered or exited so far: steps without a change are the steady ones.</summary>
    public long PairChanges { get; private set; }

    /// <summary>Touches from now on belong to this step.</summary>
    public void BeginStep(int step) => _step = step;

    /// <summary>Forgets every pair without reporting an exit (the engine is stopping).</summary>
    public void Clear()
    {
        _pairs.Clear();
        _events.Clear();
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
        {
            return true;
        }

        // Triggers are never solved; their overlaps are found after the step.
        if (sa is TriggerShape || sb is TriggerShape)
        {
            return false;
        }

        // Every pair passes here every step: the colliders are looked up only when some layers ignore each other.
        if (_layers.AnyIgnored && _structure.TryGetCollider(sa, out var a) && _structure.TryGetCollider(sb, out var b) &&
            _layers.IgnoresLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer))
        {
            return false;
        }

        return !_structure.AreJointed(sa.RigidBody, sb.RigidBody);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is TriggerShape || shapeB is TriggerShape)
        {
            return false;
        }

        if (!_structure.TryGetCollider(shapeA, out var a) || !_structure.TryGetCollider(shapeB, out var b))
        {
            return true;
        }

        // The library's normal pushes B away from A.
        Touch(a, b, false, ((pointA + pointB) * 0.5f).ToV(), normal.ToV(), -penetration);
        return true;
    }

    /// <summary>Records that two colliders touch this step; the normal points from <paramref name="a"/> towards <paramref name="b"/>.</summary>
    public void Touch(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, float separation)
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

    /// <summary>Gives every pair its event for this step, delivers them, and pools the pairs that exited.</summary>
    public void DispatchEvents()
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

            if (p.Event != PairEvent.Stay)
            {
                PairChanges++;
            }

            _events.Add(p);
        }

        // Callbacks may add, remove or destroy anything; they only ever see this snapshot.
        for (var i = 0; i < _events.Count; i++)
        {
            // A side is asked again after the other's callbacks, which may have started a listener on it.
            var p = _events[i];
            if (p.IsTrigger)
            {
                if (Hears(p.A, Behaviour.HookMask.Trigger))
                {
                    DeliverTrigger(p.A, p.B, p.Event);
                }

                if (Hears(p.B, Behaviour.HookMask.Trigger))
                {
                    DeliverTrigger(p.B, p.A, p.Event);
                }
            }
            else
            {
                // Most pairs have one side that listens (a robot on the ground): only a listening side's view is filled in.
                var hearsA = Hears(p.A, Behaviour.HookMask.Collision);
                if (!hearsA && !Hears(p.B, Behaviour.HookMask.Collision))
                {
                    continue;
                }

                var va = p.A.Attached?.Body?.Velocity.ToV() ?? Vector3.Zero;
                var vb = p.B.Attached?.Body?.Velocity.ToV() ?? Vector3.Zero;
                if (hearsA)
                {
                    p.ForA.Set(p.A, p.B, p.Point, -p.Normal, p.Separation, vb - va);
                    DeliverCollision(p.A, p.ForA, p.Event);
                }

                if (Hears(p.B, Behaviour.HookMask.Collision))
                {
                    p.ForB.Set(p.B, p.A, p.Point, p.Normal, p.Separation, va - vb);
                    DeliverCollision(p.B, p.ForB, p.Event);
                }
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

    private static long PairKey(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? ((long)a.InstanceId << 32) | (uint)b.InstanceId : ((long)b.InstanceId << 32) | (uint)a.InstanceId;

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

    /// <summary>
    /// Whether a running behaviour on the collider's object or its body's takes these hooks. Most colliders (the
    /// ground) have none, and asking every pair's objects every step is what a crowd costs, so the answer is kept
    /// until some behaviour starts or stops running or the collider moves to another body.
    /// </summary>
    private static bool Hears(Collider c, Behaviour.HookMask hooks)
    {
        var version = Behaviour.ListenerVersion;
        if (c.ListenersVersion != version || !ReferenceEquals(c.ListenersBody, c.Attached))
        {
            var found = Behaviour.HookMask.None;
            if (c.IsAttached && !c.IsDestroyed)
            {
                found = HooksOn(c.SceneObject);
                if (c.Attached is { IsAttached: true } rb && !ReferenceEquals(rb.SceneObject, c.SceneObject))
                {
                    found |= HooksOn(rb.SceneObject);
                }
            }

            c.Listeners = found;
            c.ListenersVersion = version;
            c.ListenersBody = c.Attached;
        }

        return (c.Listeners & hooks) != 0;
    }

    private static Behaviour.HookMask HooksOn(SceneObject obj)
    {
        var found = Behaviour.HookMask.None;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { ActiveAndEnabled: true, IsDestroyed: false } b)
            {
                found |= b.Hooks;
            }
        }

        return found;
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

    /// <summary>
    /// Pair keys are two instance ids side by side, and ids come in runs: the default hash (the halves xor-ed)
    /// gives many pairs one bucket. Mixing the whole key spreads them.
    /// </summary>
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
