using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tavo.Engine.Physics;

/// <summary>
/// Finds the overlaps of every built trigger after the step and hands them to the contacts as touches. A trigger
/// only tests colliders on the layers it listens to: one that listens to a few sparsely used layers tests their
/// colliders directly, any other asks the broad phase for what its box covers. Two static colliders never
/// report, and a pair of triggers is tested once.
/// </summary>
internal sealed class PhysicsTriggers
{
    /// <summary>Up to this many colliders on a trigger's layers are tested one by one instead of through the broad phase.</summary>
    private const int DirectLimit = 32;

    private readonly World _world;
    private readonly PhysicsStructure _structure;
    private readonly PhysicsQueries _layers;
    private readonly PhysicsContacts _contacts;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Collider>[] _onLayer = CreateLayerLists();
    private readonly List<Collider>[] _hearing = CreateLayerLists();
    private readonly bool[] _hearingFound = new bool[32];
    private readonly List<Collider> _direct = new();

    /// <param name="layers">The layer collision matrix overlaps obey.</param>
    public PhysicsTriggers(World world, PhysicsStructure structure, PhysicsQueries layers, PhysicsContacts contacts)
    {
        _world = world;
        _structure = structure;
        _layers = layers;
        _contacts = contacts;
    }

    /// <summary>Touches every built trigger's overlaps of this step.</summary>
    public void Detect()
    {
        var triggers = _structure.Triggers;
        if (triggers.Count == 0)
        {
            return;
        }

        var sorted = false;
        var tree = _world.DynamicTree;
        var sink = new ProxySink(_candidates);
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.Shape is not { } shape)
            {
                continue;
            }

            var triggerLayer = trigger.SceneObject.Layer;
            var mask = trigger.TriggerLayers;
            if (mask != Physics.AllLayers)
            {
                if (!sorted)
                {
                    SortByLayer();
                    sorted = true;
                }

                if (CollectDirect(mask, triggerLayer))
                {
                    for (var k = 0; k < _direct.Count; k++)
                    {
                        if (_direct[k].Shape is { } other)
                        {
                            Test(trigger, shape, triggerLayer, other);
                        }
                    }

                    continue;
                }
            }

            _candidates.Clear();
            var box = shape.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is RigidBodyShape other)
                {
                    Test(trigger, shape, triggerLayer, other);
                }
            }
        }

        _candidates.Clear();
        _direct.Clear();
    }

    /// <summary>Whether a trigger hears a visitor's layer; a visiting trigger may instead hear the trigger's.</summary>
    private static bool Listens(Collider trigger, int triggerLayer, Collider visitor) =>
        (trigger.TriggerLayers & (1 << visitor.SceneObject.Layer)) != 0 ||
        (visitor.IsTrigger && (visitor.TriggerLayers & (1 << triggerLayer)) != 0);

    private static List<Collider>[] CreateLayerLists()
    {
        var lists = new List<Collider>[32];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = new List<Collider>();
        }

        return lists;
    }

    private void Test(Collider trigger, RigidBodyShape shape, int triggerLayer, RigidBodyShape other)
    {
        // Two static colliders never report: most of what a static trigger's box covers is ground, told apart here
        // before its collider is looked up.
        var triggerStatic = trigger.Attached == null;
        if (ReferenceEquals(other, shape) || ReferenceEquals(other.RigidBody, shape.RigidBody) ||
            (triggerStatic && TriggerShape.IsStaticCollider(other.RigidBody)) || !_structure.TryGetCollider(other, out var visitor))
        {
            return;
        }

        if ((triggerStatic && visitor.Attached == null) ||
            (visitor.IsTrigger && visitor.InstanceId < trigger.InstanceId) ||
            !Listens(trigger, triggerLayer, visitor) ||
            _layers.IgnoresLayerCollision(triggerLayer, visitor.SceneObject.Layer))
        {
            return;
        }

        // The tree's boxes are padded: the shapes' own boxes reject most candidates cheaply.
        var box = shape.WorldBoundingBox;
        var otherBox = other.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in box, in otherBox))
        {
            return;
        }

        var ta = shape.RigidBody;
        var tb = other.RigidBody;
        var oa = ta.Orientation;
        var ob = tb.Orientation;
        var pa = ta.Position;
        var pb = tb.Position;
        if (NarrowPhase.Overlap(in shape, in other, in oa, in ob, in pa, in pb))
        {
            _contacts.Touch(trigger, visitor, true, ((pa + pb) * 0.5f).ToV(), System.Numerics.Vector3.Zero, 0f);
        }
    }

    /// <summary>Files this step's built colliders by layer; layers can change at any time, so it is done every step.</summary>
    private void SortByLayer()
    {
        foreach (var list in _onLayer)
        {
            list.Clear();
        }

        Array.Clear(_hearingFound);
        var colliders = _structure.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape != null && c.IsAttached)
            {
                _onLayer[c.SceneObject.Layer & 31].Add(c);
            }
        }
    }

    /// <summary>
    /// The colliders on the trigger's layers and the triggers on other layers that listen to the trigger's own,
    /// when they are few enough to test one by one; false when the broad phase does better.
    /// </summary>
    private bool CollectDirect(int mask, int triggerLayer)
    {
        _direct.Clear();
        for (var layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) != 0)
            {
                var list = _onLayer[layer];
                if (_direct.Count + list.Count > DirectLimit)
                {
                    return false;
                }

                _direct.AddRange(list);
            }
        }

        var hearing = Hearing(triggerLayer);
        for (var k = 0; k < hearing.Count; k++)
        {
            var other = hearing[k];
            if ((mask & (1 << other.SceneObject.Layer)) == 0)
            {
                if (_direct.Count >= DirectLimit)
                {
                    return false;
                }

                _direct.Add(other);
            }
        }

        return true;
    }

    /// <summary>The built triggers that listen to a layer, found once per step.</summary>
    private List<Collider> Hearing(int layer)
    {
        layer &= 31;
        var list = _hearing[layer];
        if (_hearingFound[layer])
        {
            return list;
        }

        list.Clear();
        var triggers = _structure.Triggers;
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.Shape != null && (t.TriggerLayers & (1 << layer)) != 0)
            {
                list.Add(t);
            }
        }

        _hearingFound[layer] = true;
        return list;
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;

        public ProxySink(List<IDynamicTreeProxy> list) => _list = list;

        public readonly void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }
}
