using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Physics;
using Tavo.Engine.Timing;

/// <summary>
/// A block that shuttles for ever between two points given as offsets from where it starts, first
/// towards the second one. It moves its transform in the physics step (a kinematic body on it pushes
/// what is in the way) and never reads the game status.
/// </summary>
public class MovingBlockBehaviour : Behaviour
{
    /// <summary>Units per second.</summary>
    public float speed;

    /// <summary>Offset of the first end point from the start position.</summary>
    public Vector3 orginPos;

    /// <summary>Offset of the second end point from the start position.</summary>
    public Vector3 targetPos;

    [Tavo.Engine.Serialization.DoNotSerialize]
    public Vector3 orgin;

    [Tavo.Engine.Serialization.DoNotSerialize]
    public Vector3 end;

    [Tavo.Engine.Serialization.DoNotSerialize]
    public Vector3 target;

    protected override void Start()
    {
        var start = Transform.Position;
        orgin = start + orginPos;
        end = start + targetPos;
        target = end;
        if (!float.IsFinite(speed) || speed < 0f)
        {
            // A negative step would push the block away from its target for ever.
            var used = float.IsFinite(speed) ? -speed : 0f;
            EngineLog.LogWarning($"MovingBlockBehaviour '{Name}': speed {speed} is not a usable speed; using {used}.");
            speed = used;
        }
    }

    protected override void FixedUpdate()
    {
        Transform.Position = MathX.MoveTowards(Transform.Position, target, speed * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, orgin) <= 0.02f)
        {
            target = end;
        }

        if (Vector3.Distance(Transform.Position, end) <= 0.02f)
        {
            target = orgin;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A trigger on the block only marks it; passing through does nothing.
    }
}
