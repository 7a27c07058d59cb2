using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Physics;

/// <summary>
/// A ball-and-socket joint from this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to a
/// fixed point of the world), with the swing of <see cref="Axis"/> limited to <see cref="SwingLimit"/> degrees.
/// Destroying the component frees the bodies at once.
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitY;
    private float _swingLimit = 45f;

    /// <summary>The other body, or null to hold this one at a fixed point of the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected is { IsAlive: true } c ? c : null;
        set
        {
            _connected = value;
            MarkDirty();
        }
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                EngineLog.LogError($"CharacterJoint '{Name}': anchor {value} refused (not finite).");
                return;
            }

            _anchor = value;
            MarkDirty();
        }
    }

    /// <summary>The axis whose swing is limited, in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!JitterMath.IsFinite(value) || value.LengthSquared() < 1e-10f)
            {
                EngineLog.LogError($"CharacterJoint '{Name}': axis {value} refused (zero or not finite).");
                return;
            }

            _axis = Vector3.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Largest angle in degrees between the axis and where it pointed when the joint was made.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            if (!float.IsFinite(value) || value < 1f || value > 179f)
            {
                var clamped = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 45f;
                EngineLog.LogWarning($"CharacterJoint '{Name}': swing limit {value} clamped to {clamped} degrees.");
                value = clamped;
            }

            _swingLimit = value;
            MarkDirty();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision { get; set; }

    /// <summary>The pivot in world space.</summary>
    public Vector3 WorldAnchor => IsAttached ? Transform.TransformPoint(_anchor) : _anchor;

    internal BallSocket? Socket { get; set; }

    internal ConeLimit? Cone { get; set; }

    internal Rigidbody? BuiltOwn { get; set; }

    internal Rigidbody? BuiltConnected { get; set; }

    internal bool Dirty { get; set; } = true;

    internal bool Warned { get; set; }

    internal bool IsLive => IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal Rigidbody? OwnBody => IsAttached ? SceneObject.GetComponent<Rigidbody>() : null;

    internal override void OnAttached() => PhysicsSystem.Require().Register(this);

    internal override void OnDetached() => PhysicsSystem.Current?.Unregister(this);

    internal override void OnHierarchyActiveChanged(bool active) => MarkDirty();

    private void MarkDirty()
    {
        Dirty = true;
        if (IsAttached)
        {
            PhysicsSystem.Current?.MarkStructureDirty();
        }
    }
}
