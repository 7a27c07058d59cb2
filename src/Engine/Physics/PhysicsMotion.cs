using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tavo.Engine.Diagnostics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tavo.Engine.Physics;

/// <summary>
/// Moves bodies between their transforms and the physics world: kinematic and teleported poses go in
/// before a step, simulated poses come back after it, and interpolated bodies are placed between steps.
/// A body the simulation left non-finite is logged and put back on its last valid pose, at rest.
/// </summary>
internal sealed class PhysicsMotion
{
    /// <summary>A kinematic body that jumps further than this in one step is placed, not swept.</summary>
    private const float KinematicTeleportDistance = 2f;

    private readonly IReadOnlyList<Rigidbody> _order;

    /// <param name="writeOrder">The bodies in the world, parents before children.</param>
    public PhysicsMotion(IReadOnlyList<Rigidbody> writeOrder) => _order = writeOrder;

    /// <summary>Dynamic bodies that interpolate, as of the last write-back.</summary>
    public int InterpolatedCount { get; private set; }

    /// <summary>Kinematic bodies take their transform's pose; dynamic ones moved by game code are teleported.</summary>
    public void SyncTransforms(float dt)
    {
        for (var i = 0; i < _order.Count; i++)
        {
            var rb = _order[i];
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
                var position = t.Position;
                var rotation = t.Rotation;
                if (position != rb.SyncedPosition)
                {
                    body.Position = position.ToJ();
                    body.Orientation = rotation.ToJ();
                    rb.LastValidPosition = position;
                    rb.LastValidRotation = rotation;
                    rb.HasPreviousPose = false;
                }
                else if (rotation != rb.SyncedRotation)
                {
                    Turn(rb, body, rotation);
                }
            }

            if (rb.PendingVelocity != Vector3.Zero)
            {
                body.Velocity = (body.Velocity.ToV() + rb.PendingVelocity).ToJ();
                rb.PendingVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Copies simulated poses back to the transforms of dynamic bodies.</summary>
    public void WriteBack()
    {
        for (var i = 0; i < _order.Count; i++)
        {
            var rb = _order[i];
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
            var still = rb.HasPreviousPose && pos == rb.LastValidPosition && rot == rb.LastValidRotation;
            rb.PreviousPosition = rb.HasPreviousPose ? rb.LastValidPosition : pos;
            rb.PreviousRotation = rb.HasPreviousPose ? rb.LastValidRotation : rot;
            rb.HasPreviousPose = true;
            rb.LastValidPosition = pos;
            rb.LastValidRotation = rot;

            // A body at rest keeps its transform as it is (and its version with it).
            if (!still || rb.Transform.Version != rb.TransformVersion)
            {
                rb.Transform.SetPositionAndRotation(pos, rot);
            }
        }

        // Versions are read after every write, so a parent's write-back is not taken for a child's teleport.
        var interpolated = 0;
        for (var i = 0; i < _order.Count; i++)
        {
            var rb = _order[i];
            rb.MarkSynced();
            if (rb.Interpolate && !rb.IsKinematic)
            {
                interpolated++;
            }
        }

        InterpolatedCount = interpolated;
    }

    /// <summary>Places interpolated bodies between their previous and current simulated poses.</summary>
    public void Interpolate(float t)
    {
        if (InterpolatedCount == 0)
        {
            return;
        }

        // Bodies not moved by game code since the step stay in sync after these writes, children included; a body
        // game code only turned still shows its position between steps and keeps the turn for the next step.
        for (var i = 0; i < _order.Count; i++)
        {
            var rb = _order[i];
            var tr = rb.Transform;
            rb.InSync = tr.Version == rb.TransformVersion;
            rb.Turned = !rb.InSync && tr.Position == rb.SyncedPosition;
        }

        for (var i = 0; i < _order.Count; i++)
        {
            var rb = _order[i];
            if (!(rb.InSync || rb.Turned) || !rb.Interpolate || rb.IsKinematic || !rb.HasPreviousPose || rb.Body is not { } body)
            {
                continue;
            }

            var position = Vector3.Lerp(rb.PreviousPosition, body.Position.ToV(), t);
            if (rb.InSync)
            {
                rb.Transform.SetPositionAndRotation(position, Quaternion.Slerp(rb.PreviousRotation, body.Orientation.ToQ(), t));
            }
            else
            {
                rb.Transform.Position = position;
            }
        }

        for (var i = 0; i < _order.Count; i++)
        {
            var rb = _order[i];
            if (rb.InSync)
            {
                rb.MarkSynced();
            }
            else if (rb.Turned)
            {
                rb.SyncedPosition = rb.Transform.Position;
            }
        }
    }

    /// <summary>
    /// A body that game code only turned keeps its contacts and its place in the broad phase: a body that cannot
    /// rotate has no world inertia to update, so only its orientation is written; one that can rotate needs its
    /// inertia turned with it, which the library does together with a full refresh.
    /// </summary>
    private static void Turn(Rigidbody rb, JBody body, Quaternion rotation)
    {
        if ((body.Data.AllowedMotion & MotionAxes.Angular) == 0)
        {
            body.Data.Orientation = rotation.ToJ();
        }
        else
        {
            body.Orientation = rotation.ToJ();
        }

        rb.LastValidRotation = rotation;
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
}
