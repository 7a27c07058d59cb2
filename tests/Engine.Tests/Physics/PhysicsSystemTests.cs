using System.Numerics;
using Tavo.Engine.Physics;
using PhysicsApi = Tavo.Engine.Physics.Physics;

namespace Tavo.Engine.Tests.Physics;

public sealed class PhysicsSystemTests : PhysicsTestBase
{
    [Fact]
    public void A_disposed_system_lets_go_of_the_world_once_and_the_engine_still_shuts_down_cleanly()
    {
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 0.5f, 0f));
        var anchor = Ball("Anchor", new Vector3(2f, 0.5f, 0f));
        ball.SceneObject.AddComponent<CharacterJoint>().ConnectedBody = anchor;
        ball.Velocity = new Vector3(1f, 0f, 0f);
        Steps(3);
        var physics = PhysicsSystem.Current!;
        var velocity = ball.Velocity;
        var steps = PhysicsApi.StepCount;

        physics.Dispose();
        physics.Dispose();
        Tick(3);

        // Nothing reads the released world: bodies keep their last motion, steps and rays do nothing.
        Assert.Equal(velocity, ball.Velocity);
        Assert.Equal(steps, PhysicsApi.StepCount);
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
        // Shutting down destroys every object, so each component leaves the released world too.
        Runtime.Dispose();
        Assert.Empty(Errors);
    }
}
