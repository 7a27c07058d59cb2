using System.ComponentModel;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its object or
/// a parent; without one it is static. A trigger reports overlaps but never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest size a shape is built with; smaller or negative sizes are clamped to it.</summary>
    internal const float MinSize = 0.001f;

    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                MarkDirty();
            }
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkDirty();
            }
        }
    }

    /// <summary>
    /// The layers a trigger reports, one bit per layer (all of them unless set): a trigger never tests colliders
    /// on other layers, so a crowd of triggers that listen for one layer does not test every neighbour. Two
    /// triggers meet when either listens to the other's layer. Solid colliders ignore it.
    /// </summary>
    [DefaultValue(Physics.AllLayers)]
    public int TriggerLayers { get; set; } = Physics.AllLayers;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                EngineLog.LogError($"Collider '{Name}': centre {value} refused (not finite).");
                return;
            }

            _center = value;
            MarkDirty();
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            PhysicsSystem.Current?.SyncStructure();
            return Attached is { IsAlive: true } rb ? rb : null;
        }
    }

    /// <summary>In the physics world: enabled, alive and on an active object.</summary>
    internal bool IsLive => _enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal Rigidbody? Attached { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The wrapper that places a child's shape on its body, moved in place when the child moves.</summary>
    internal TransformedShape? OnChild { get; set; }

    /// <summary>The static body of a collider without a rigid body.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    internal int TransformVersion { get; set; }

    internal Vector3 BuiltScale { get; set; }

    internal Vector3 PoseOnBody { get; set; }

    internal Quaternion RotationOnBody { get; set; } = Quaternion.Identity;

    internal bool Dirty { get; set; } = true;

    /// <summary>The contact and trigger hooks of the running behaviours on this object and its body's, as of <see cref="ListenersVersion"/>.</summary>
    internal Behaviour.HookMask Listeners { get; set; }

    internal int ListenersVersion { get; set; } = -1;

    internal Rigidbody? ListenersBody { get; set; }

    internal bool Removed { get; set; }

    /// <summary>The shape in the collider's own frame, with its sizes multiplied by <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal void MarkDirty()
    {
        Dirty = true;
        if (IsAttached)
        {
            PhysicsSystem.Current?.MarkStructureDirty();
        }
    }

    internal override void OnAttached() => PhysicsSystem.Require().Register(this);

    internal override void OnDetached() => PhysicsSystem.Current?.Unregister(this);

    internal override void OnHierarchyActiveChanged(bool active) => MarkDirty();

    /// <summary>Clamps a size to a usable value, warning once about what was wrong.</summary>
    internal float CheckSize(string field, float value)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.LogWarning($"{GetType().Name} '{Name}': {field} {value} is not finite; using {MinSize}.");
            return MinSize;
        }

        if (value < MinSize)
        {
            EngineLog.LogWarning($"{GetType().Name} '{Name}': {field} {value} is too small; clamped to {MinSize}.");
            return MinSize;
        }

        return value;
    }

    /// <summary>Size times scale, never below the minimum (a zero scale flattens nothing to nothing).</summary>
    internal static float Scaled(float size, float scale) => MathF.Max(MinSize, size * MathF.Abs(scale));
}
