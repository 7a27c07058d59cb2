using System.Numerics;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Serialization;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tavo.Engine.Physics;

/// <summary>
/// Puts a scene object under physics control. A dynamic body is moved by the simulation and writes its pose
/// to the transform after every physics step; a kinematic body follows its transform and pushes dynamic
/// bodies out of the way. Colliders on the object and on children without a body of their own move with it.
/// Moving the transform of a dynamic body from game code teleports it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                EngineLog.LogWarning($"Rigidbody '{Name}': mass {value} is not positive; clamped to {MinMass}.");
                value = MinMass;
            }

            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = CheckDrag(nameof(Drag), value);
            ApplyDamping(PhysicsSystem.Current?.StepLength ?? 0.02f);
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = CheckDrag(nameof(AngularDrag), value);
            ApplyDamping(PhysicsSystem.Current?.StepLength ?? 0.02f);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body follows its transform instead of the simulation.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body != null)
            {
                var v = Body.Velocity;
                var w = Body.AngularVelocity;
                Body.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
                if (!value)
                {
                    // Keep the motion it had while it followed its transform, like a thrown object.
                    Body.Velocity = v;
                    Body.AngularVelocity = w;
                    ApplyMass();
                }
            }
        }
    }

    /// <summary>Sweeps fast motion so that thin colliders are not passed through.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null)
            {
                Body.AllowedMotion = ToAxes(value);
            }
        }
    }

    /// <summary>Frozen rotation on all axes (characters that must stay upright).</summary>
    [DoNotSerialize]
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World velocity in units per second.</summary>
    [DoNotSerialize]
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Refuse("velocity", value);
                return;
            }

            _velocity = value;
            if (Body != null)
            {
                Body.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    [DoNotSerialize]
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Refuse("angular velocity", value);
                return;
            }

            _angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    [DoNotSerialize]
    public Vector3 Position
    {
        get => Body != null ? Body.Position.ToV() : Transform.Position;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Refuse("position", value);
                return;
            }

            Transform.Position = value;
            if (Body != null && !_isKinematic)
            {
                Body.Position = value.ToJ();
            }
        }
    }

    [DoNotSerialize]
    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                EngineLog.LogError($"Rigidbody '{Name}': rotation {value} refused (not finite).");
                return;
            }

            Transform.Rotation = value;
            if (Body != null && !_isKinematic)
            {
                Body.Orientation = Transform.Rotation.ToJ();
            }
        }
    }

    /// <summary>
    /// Shows the body between its last two physics poses on frames that fall between steps, so that it moves
    /// smoothly at any frame rate; the transform then trails the simulation by up to one step.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>Bodies never sleep here: contacts and triggers keep reporting.</summary>
    public bool IsSleeping => false;

    internal const float MinMass = 1e-4f;

    internal JBody? Body { get; set; }

    /// <summary>Velocity change waiting for the next physics step (forces and impulses).</summary>
    internal Vector3 PendingVelocity { get; set; }

    internal int TransformVersion { get; set; }

    /// <summary>The transform's world pose when the physics world last took or gave it: a change of rotation alone turns the body in place.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; } = Quaternion.Identity;

    internal int Depth { get; set; }

    internal Vector3 LastValidPosition { get; set; }

    internal Quaternion LastValidRotation { get; set; } = Quaternion.Identity;

    internal bool Dirty { get; set; } = true;

    /// <summary>The two latest simulated poses, for interpolation.</summary>
    internal Vector3 PreviousPosition { get; set; }

    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    internal bool HasPreviousPose { get; set; }

    internal bool InSync { get; set; }

    /// <summary>The body's only solid collider, when it has exactly one (a shortcut from its shape back to it).</summary>
    internal Collider? SoleSolid { get; set; }

    internal int SolidCount { get; set; }

    /// <summary>Game code turned the body since the step but left its position alone.</summary>
    internal bool Turned { get; set; }

    internal bool IsLive => IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Notes the transform's version and world pose as in step with the body.</summary>
    internal void MarkSynced()
    {
        var t = Transform;
        TransformVersion = t.Version;
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force))
        {
            Refuse("force", force);
            return;
        }

        if (_isKinematic)
        {
            return;
        }

        var dt = PhysicsSystem.Current?.StepLength ?? 0.02f;
        var dv = mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        PendingVelocity += dv;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Moves a kinematic body (pushing what is in the way) or teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    internal override void OnAttached() => PhysicsSystem.Require().Register(this);

    internal override void OnDetached() => PhysicsSystem.Current?.Unregister(this);

    internal override void OnHierarchyActiveChanged(bool active)
    {
        Dirty = true;
        PhysicsSystem.Current?.MarkStructureDirty();
    }

    /// <summary>Copies the stored settings onto a freshly made physics body.</summary>
    internal void ConfigureBody(JBody body, float stepLength)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        body.AllowedMotion = ToAxes(_constraints);
        body.Velocity = _velocity.ToJ();
        body.AngularVelocity = _angularVelocity.ToJ();
        ApplyDamping(stepLength);
        ApplyMass();
    }

    /// <summary>Remembers the motion of a body that leaves the world, for when it comes back.</summary>
    internal void ReleaseBody()
    {
        if (Body != null)
        {
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }

        Body = null;
        PendingVelocity = Vector3.Zero;
    }

    internal void ApplyMass()
    {
        if (Body != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            Body.SetMassInertia(_mass);
        }
    }

    internal void ApplyDamping(float dt)
    {
        if (Body != null)
        {
            Body.Damping = (DampingFactor(_drag, dt), DampingFactor(_angularDrag, dt));
        }
    }

    private static float DampingFactor(float drag, float dt) => Math.Clamp(1f - (1f / (1f + (drag * dt))), 0f, 1f);

    private float CheckDrag(string field, float value)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            EngineLog.LogWarning($"Rigidbody '{Name}': {field} {value} clamped to 0.");
            return 0f;
        }

        return value;
    }

    private void Refuse(string what, Vector3 value) =>
        EngineLog.LogError($"Rigidbody '{Name}': {what} {value} refused (not finite); the body keeps its last valid state.");

    private static Jitter2.Dynamics.MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = Jitter2.Dynamics.MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~Jitter2.Dynamics.MotionAxes.AngularZ;
        }

        return axes;
    }
}
