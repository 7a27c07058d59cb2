/*
 * Plays a level to its win and then watches the six particle emitters for 115 frames. Every frame
 * it tracks the lowest particle height and checks the alpha of confetti near the end of its life.
 */
using Tavo.Engine;
using Tavo.Engine.Particles;

namespace Tavo.Game.Tests.UI;

/// <summary>The shipped win effects as they play on a level: pictures, not dots; nothing falls off the island; confetti fades.</summary>
public sealed class WinEffectsTests : ScreensTestBase
{
    [Fact]
    public void The_wins_foam_and_confetti_carry_pictures_stay_on_the_island_and_the_confetti_fades_out()
    {
        var main = Start();
        Play();
        var player = main.GameLogic!.TaskMgr!.player!;
        // Read before the win, so the later limit is the height the player stood at.
        var ground = player.Transform.Position.Y;
        player.Win();
        Tick(1);
        var emitters = SceneObject.FindObjectsOfType<ParticleEmitter>();
        Assert.Equal(6, emitters.Length);
        Assert.All(emitters, e => Assert.NotNull(e.Sprite));
        var confetti = Assert.Single(emitters, e => e.Sprite!.Name.StartsWith("confetti", StringComparison.Ordinal));
        var lowest = float.PositiveInfinity;
        var faded = 0;
        for (var frame = 0; frame < 115; frame++)
        {
            foreach (var e in emitters)
            {
                if (!e.IsAlive)
                {
                    continue;
                }

                foreach (var p in e.Particles)
                {
                    // Particle positions are relative to the emitter and must be converted before
                    // they are compared with the ground's world height.
                    lowest = MathF.Min(lowest, e.ToWorld(p.Position).Y);
                    if (ReferenceEquals(e, confetti) && p.NormalizedAge > 0.95f)
                    {
                        Assert.True(p.Color.A < 0.15f, $"confetti near its end still shows alpha {p.Color.A}");
                        faded++;
                    }
                }
            }

            Tick(1);
        }

        Assert.True(lowest >= ground - 1e-3f, $"a particle fell to {lowest}, below the ground at {ground}");
        // Without this the fade check could pass by never meeting a confetti particle in the last
        // 5% of its life.
        Assert.True(faded > 0);
    }
}
