/*
 * Runs physics for hundreds of steps to check two things: that one seed gives the same body
 * positions bit for bit, and that a warmed-up step allocates no managed memory. Small behaviours
 * steer the bodies by writing velocities in FixedUpdate, while callback listeners give the trigger
 * and contact paths work to do. Each test builds its scene first and then waits on the static
 * physics step count, because a frame may run no physics step.
 */
using System.Numerics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Physics;

namespace Tavo.Engine.Tests.Physics;

public sealed class PhysicsSteadyStateTests : PhysicsTestBase
{
    /// <summary>A small level: ground, walls, a trigger, capsules pushed by seeded random velocities.</summary>
    private List<Rigidbody> BuildLevel()
    {
        Ground();
        Box("Wall", new Vector3(0f, 1f, 6f), new Vector3(12f, 2f, 1f));
        var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        zone.SceneObject.AddComponent<Recorder>();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            // Four columns and three rows, 1.5 apart: i = 6 gives x = 2 * 1.5 - 2 = 1 and z = 1 *
            // 1.5 - 2 = -0.5. Some capsules therefore start inside the zone, which reaches 1.5
            // from the origin on both axes.
            var rb = Capsule("C" + i, new Vector3((i % 4 * 1.5f) - 2f, 1.2f, (i / 4 * 1.5f) - 2f));
            rb.SceneObject.AddComponent<Wanderer>().Body = rb;
            rb.SceneObject.AddComponent<Recorder>();
            bodies.Add(rb);
        }

        return bodies;
    }

    [Fact]
    public void The_same_seed_and_input_give_bit_identical_positions_after_a_thousand_steps()
    {
        var first = BuildLevel();
        Steps(1000);
        var a = first.Select(b => b.Transform.Position).ToArray();

        // The step count and the random generator are reached through static members, so the first
        // engine has to go before the second host takes its place.
        Runtime.Dispose();
        using var second = new HeadlessHost(new EngineOptions { Seed = 1 });
        var again = BuildLevel();
        // The target is relative to the current count, so it holds whether or not that count
        // restarts with the new host.
        var target = Tavo.Engine.Physics.Physics.StepCount + 1000;
        while (Tavo.Engine.Physics.Physics.StepCount < target)
        {
            second.Step();
        }

        var b = again.Select(r => r.Transform.Position).ToArray();
        // Exact comparison with no tolerance: a single differing bit of drift in a coordinate
        // fails the test.
        Assert.Equal(a, b);
        Assert.Contains(a, p => p.X != a[0].X);
    }

    [Fact]
    public void A_warm_physics_step_with_contacts_and_triggers_allocates_nothing()
    {
        Ground();
        Box("Wall", new Vector3(0f, 1f, 3f), new Vector3(12f, 2f, 1f));
        var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 8f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<Counter>();
        for (var i = 0; i < 6; i++)
        {
            // Back and forth through the trigger, the last one rubbing along the wall.
            var rb = Capsule("C" + i, new Vector3(-3f, 1f, (i * 1.1f) - 3.5f));
            // Alternating the flag puts interpolated and plain bodies through the same measured
            // steps.
            rb.Interpolate = i % 2 == 0;
            var shuttle = rb.SceneObject.AddComponent<Shuttle>();
            shuttle.Body = rb;
            // Shuttle flips X on its very first step, so -3 here means the body sets off at +3,
            // towards the zone. Only X is flipped, so body 5 keeps its Z speed of 1 and presses on
            // the wall throughout.
            shuttle.Velocity = new Vector3(-3f, 0f, i == 5 ? 1f : 0f);
            rb.SceneObject.AddComponent<Counter>();
            if (i == 0)
            {
                // A bobbing child collider is moved on its body every step.
                var arm = Create("Arm", rb.SceneObject);
                arm.AddComponent<SphereCollider>().Radius = 0.2f;
                arm.AddComponent<Bobber>();
            }
        }

        // The warm-up lets one-time allocations happen before the reading. The assertion after it
        // proves that enter, stay and exit all ran, since a zero from idle callbacks would mean
        // nothing.
        Steps(300);
        Assert.True(zoneLog.Enters > 0 && zoneLog.Stays > 0 && zoneLog.Exits > 0);

        // This counter covers the calling thread and does not drop when a collection runs, so the
        // difference is what the 200 steps allocated here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class Bobber : Behaviour
    {
        /// <summary>
        /// Height swings between 0.2 and 0.8 (0.5 plus or minus 0.3). Using fixed time ties the
        /// motion to physics steps, not to frames.
        /// </summary>
        protected override void FixedUpdate() =>
            Transform.LocalPosition = new Vector3(0.6f, 0.5f + (0.3f * MathF.Sin(Timing.Time.FixedTime * 4f)), 0f);
    }

    /// <summary>Drives a body one way, then back, every 50 steps.</summary>
    private sealed class Shuttle : Behaviour
    {
        public Rigidbody? Body;
        public Vector3 Velocity;
        private int _steps;

        protected override void FixedUpdate()
        {
            if (_steps++ % 50 == 0)
            {
                Velocity.X = -Velocity.X;
            }

            var v = Velocity;
            // Y is taken from the body so that gravity and ground contact keep control of vertical
            // motion; writing the stored Y would cancel falling on each step.
            v.Y = Body!.Velocity.Y;
            Body.Velocity = v;
        }
    }

    /// <summary>Counts callbacks without allocating.</summary>
    private sealed class Counter : Behaviour
    {
        public int Enters;
        public int Stays;
        public int Exits;

        protected override void OnTriggerEnter(Collider other) => Enters++;

        protected override void OnTriggerStay(Collider other) => Stays++;

        protected override void OnTriggerExit(Collider other) => Exits++;

        protected override void OnCollisionEnter(Collision collision) => Enters++;

        protected override void OnCollisionStay(Collision collision) => Stays++;

        protected override void OnCollisionExit(Collision collision) => Exits++;
    }

    /// <summary>Changes direction now and then from the engine's random generator.</summary>
    private sealed class Wanderer : Behaviour
    {
        public Rigidbody? Body;
        private Vector3 _heading;
        private int _steps;

        protected override void FixedUpdate()
        {
            // The post-increment makes the first step draw a heading, then steps 40, 80 and so on.
            if (_steps++ % 40 == 0)
            {
                // Bodies share one generator, so a heading depends on the order in which they draw
                // as well as on the seed.
                var rng = EngineRuntime.Current!.Random;
                _heading = new Vector3(rng.Range(-3f, 3f), 0f, rng.Range(-3f, 3f));
            }

            var v = _heading;
            v.Y = Body!.Velocity.Y;
            Body.Velocity = v;
        }
    }
}
