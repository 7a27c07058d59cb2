using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Physics;

/// <summary>The running engine's physics world: gravity, the layer collision matrix and ray casts.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    public const int AllLayers = -1;

    public static Vector3 Gravity
    {
        get => PhysicsSystem.Current?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set => PhysicsSystem.Require().Gravity = value;
    }

    /// <summary>Whether ray casts report triggers when not told otherwise; off by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsSystem.Current?.QueriesHitTriggers ?? false;
        set => PhysicsSystem.Require().QueriesHitTriggers = value;
    }

    /// <summary>Physics steps run so far.</summary>
    public static int StepCount => PhysicsSystem.Current?.StepCount ?? 0;

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsSystem.Require().IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsSystem.Current?.IgnoresLayerCollision(layer1, layer2) ?? false;

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>.
    /// A zero direction hits nothing; a collider that contains the origin is not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var system = PhysicsSystem.Current;
        if (system is null)
        {
            hit = default;
            return false;
        }

        return system.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);
}
