using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Physics;

/// <summary>
/// Questions asked of the physics world: ray casts against the built colliders, and the layer collision
/// matrix that says which layers pass through each other. A ray with a non-finite or zero direction, or
/// a distance that is not positive, hits nothing; a layer outside 0..31 is refused with a message.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly World _world;
    private readonly PhysicsStructure _structure;
    private readonly uint[] _ignore = new uint[32];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;

    public PhysicsQueries(World world, PhysicsStructure structure)
    {
        _world = world;
        _structure = structure;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>Whether any two layers ignore each other.</summary>
    public bool AnyIgnored { get; private set; }

    /// <summary>Whether a ray reports triggers when it is not told otherwise.</summary>
    public bool QueriesHitTriggers { get; set; }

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

        AnyIgnored = Array.Exists(_ignore, static row => row != 0);
    }

    /// <summary>The nearest live collider on the mask along the ray; the structure is brought up to date first.</summary>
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

        _structure.Sync();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_structure.TryGetCollider(shape, out var collider))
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

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_structure.TryGetCollider(s, out var c) || !c.IsLive)
        {
            return false;
        }

        return (_rayMask & (1 << c.SceneObject.Layer)) != 0 && (_rayTriggers || !c.IsTrigger);
    }

    // A ray that starts inside a collider does not hit it.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
