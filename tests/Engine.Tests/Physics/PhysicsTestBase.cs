/*
 * Builds ground, balls, capsules and boxes as scene objects and pumps frames until a wanted number
 * of physics steps has run. Ball and Capsule return the body, while Box returns its collider and
 * adds no body. A test adds a Recorder to an object before stepping, then counts the logged
 * callbacks by prefix.
 */
using System.Numerics;
using Tavo.Engine.Physics;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Physics;

/// <summary>Scene building helpers for physics scenarios.</summary>
public abstract class PhysicsTestBase : EngineTestBase
{
    protected SceneObject Ground(float y = 0f, int layer = LayerMask.Ground)
    {
        var g = Create("Ground");
        g.Layer = layer;
        // The box is 1 thick and centred half a unit down, so its top face lies exactly at y.
        g.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return g;
    }

    protected Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var o = Create(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    protected Rigidbody Capsule(string name, Vector3 position, int layer = LayerMask.Player)
    {
        var o = Create(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<CapsuleCollider>();
        var rb = o.AddComponent<Rigidbody>();
        // Keeps the capsule upright when a test pushes it or it rubs against a wall.
        rb.FreezeRotation = true;
        return rb;
    }

    protected Collider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = Create(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Runs physics steps (each frame of the headless host runs zero or one).</summary>
    protected void Steps(int count)
    {
        var target = Tavo.Engine.Physics.Physics.StepCount + count;
        var guard = 0;
        // The guard caps the frames, at 25 for a count of 5, so a step count that stands still
        // ends the loop instead of hanging the run. The method then returns without an error, and
        // the caller's assertions have to notice.
        while (Tavo.Engine.Physics.Physics.StepCount < target && guard++ < count * 3 + 10)
        {
            Tick();
        }
    }
}

/// <summary>Records the contact and trigger callbacks a behaviour receives, one line per call.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Set on enter only, so it still holds the last contact after that contact has ended.
    /// </summary>
    public Collision? LastCollision { get; private set; }

    /// <summary>
    /// Names that begin alike are counted together: "TriggerEnter Far1" also matches "TriggerEnter
    /// Far10".
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnCollisionEnter(Collision collision)
    {
        LastCollision = collision;
        Calls.Add("CollisionEnter " + collision.Collider.Name);
    }

    protected override void OnCollisionStay(Collision collision) => Calls.Add("CollisionStay " + collision.Collider.Name);

    protected override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit " + collision.Collider.Name);

    protected override void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter " + other.Name);

    protected override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay " + other.Name);

    protected override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit " + other.Name);
}
