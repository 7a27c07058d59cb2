/*
 * Runs the physics demo, lets its bodies settle, then clicks on the screen point of up to four
 * balls and expects each click to kick the ball under it.
 */
using System.Numerics;
using Tavo.Demos;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Physics;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Demos;

public sealed class PhysicsDemoTests : GameTestBase
{
    [Fact]
    public void A_click_on_a_bodys_screen_point_kicks_that_body()
    {
        new PhysicsDemo().Start(new Tavo.GameSession(Runtime, new Tavo.TavoOptions()));
        Tick(240);   // bodies have fallen and settled on the floor
        var cam = Camera.Main!;
        // The height range leaves out balls that dropped below the floor or are still high up.
        var bodies = SceneObject.FindObjectsOfType<Rigidbody>()
            .Where(b => !b.IsKinematic && b.SceneObject.Name.StartsWith("Ball", StringComparison.Ordinal) && b.Transform.Position.Y is > 0f and < 2f)
            .Take(4)
            .ToList();
        // With no balls the loop below would pass without checking anything.
        Assert.NotEmpty(bodies);
        // One stands on the trigger pad, whose tall volume is in the ray's way.
        bodies[0].Transform.Position = new Vector3(3.5f, 0.5f, 3.5f);
        // Clears the speed left from the old place before the ball settles on the pad.
        bodies[0].Velocity = Vector3.Zero;
        Tick(30);
        foreach (var body in bodies)
        {
            // Worked out just before each click, since earlier kicks may have moved this body.
            var screen = cam.WorldToScreenPoint(body.Transform.Position);
            Host.Input.Down(Host.Frames, 0, new Vector2(screen.X, screen.Y));
            Tick(1);
            Host.Input.Up(Host.Frames, 0, new Vector2(screen.X, screen.Y));
            Tick(1);
            Assert.True(body.Velocity.Y > 3f, $"{body.SceneObject.Name} at {screen}: {PhysicsDemo.LastKick}");
            Assert.StartsWith("kicked " + body.SceneObject.Name, PhysicsDemo.LastKick, StringComparison.Ordinal);
        }
    }
}
