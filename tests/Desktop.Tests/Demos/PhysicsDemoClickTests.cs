/*
 * Runs the physics demo in a real window and checks the whole path from a click to a physical
 * kick. It steps until balls have come to rest low down, projects each one to the screen, converts
 * that point to window units and clicks there. The demo's LastKick text must then name the ball,
 * and the ball must rise.
 */
using System.Numerics;
using Tavo.Demos;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Physics;

namespace Tavo.Desktop.Tests.Demos;

public sealed class PhysicsDemoClickTests : WindowTestBase
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(900, 700)]
    public void A_click_in_the_window_on_a_bodys_screen_point_kicks_that_body(int width, int height)
    {
        var host = Open(width, height);
        new PhysicsDemo().Start(new GameSession(host.Runtime, new TavoOptions()));
        var cam = Camera.Main!;
        var bodies = new List<Rigidbody>();
        // The cap of 20,000 steps ends the wait if the balls never settle; one or two found by
        // then are still tested.
        for (var i = 0; i < 20_000 && bodies.Count < 3; i++)
        {
            // Window frames follow the wall clock: wait for game time, not a frame count.
            host.Step();
            bodies = SceneObject.FindObjectsOfType<Rigidbody>()
                .Where(b => !b.IsKinematic && b.SceneObject.Name.StartsWith("Ball", StringComparison.Ordinal) && b.Transform.Position.Y is > 0f and < 1f && b.Velocity.Length() < 0.5f)
                .Take(3)
                .ToList();
        }

        Assert.NotEmpty(bodies);
        foreach (var body in bodies)
        {
            // The position is read afresh for each ball, since earlier kicks and steps may have
            // moved it.
            var screen = cam.WorldToScreenPoint(body.Transform.Position);
            Device.Click(host.View.GameToWindow(new Vector2(screen.X, screen.Y)));
            var y = body.Transform.Position.Y;
            var top = y;
            // Tracks the highest point over half a second of game time, because the ball may
            // already be falling when the loop ends.
            for (var start = host.Runtime.Clock.Time; host.Runtime.Clock.Time < start + 0.5f;)
            {
                host.Step();
                top = MathF.Max(top, body.Transform.Position.Y);
            }

            Assert.StartsWith("kicked " + body.SceneObject.Name, PhysicsDemo.LastKick, StringComparison.Ordinal);
            Assert.True(top > y + 1f, $"{body.SceneObject.Name} at {screen} rose from {y} to {top}: {PhysicsDemo.LastKick}");
        }
    }
}
