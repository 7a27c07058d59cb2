/*
 * Drops a ball onto the ground until it has collided, destroys it, and checks through a weak
 * reference that a forced collection reclaims it. The ball lives and dies inside a helper method,
 * so the test's own frame holds no strong reference to it when the collector runs.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tavo.Engine.Physics;
using Tavo.Engine.Tests.Physics;

namespace Tavo.Engine.Tests.Faults;

/// <summary>Destroyed objects that once touched something are not kept alive by the physics system's pools.</summary>
public sealed class ReleasedObjectsTests : PhysicsTestBase
{
    [Fact]
    public void A_destroyed_ball_that_touched_the_ground_is_collected()
    {
        Ground();
        var ball = DropAndDestroy();
        Steps(5);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(ball.IsAlive, "the destroyed ball is still reachable");
    }

    /// <summary>
    /// Must not be inlined: a local merged into the test's frame could keep the ball reachable
    /// during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference DropAndDestroy()
    {
        var rb = Ball("Ball", new Vector3(0f, 1f, 0f));
        var recorder = rb.SceneObject.AddComponent<Recorder>();
        Steps(90);
        Assert.Contains(recorder.Calls, c => c.StartsWith("CollisionEnter", StringComparison.Ordinal));
        EngineObject.Destroy(rb.SceneObject);
        return new WeakReference(rb.SceneObject);
    }
}
