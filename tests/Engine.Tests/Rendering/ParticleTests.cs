/*
 * Checks particle emitters through their public results: how many particles live, where they are,
 * and which random numbers they use. Tests build an emitter with MakeEmitter, advance the engine
 * with Tick and then read ParticleCount or Particles. A frame is about 1/60 s, so Tick(30) stands
 * for half a second, and the expected numbers follow from that. Random draws come from the
 * simulation's own stream, which Run seeds, while Runtime.Random has to stay untouched.
 */
using System.Numerics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Particles;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Rendering;

public class ParticleTests : EngineTestBase
{
    /// <summary>
    /// Sets a zero rate and a fixed ten-second life before calling setup, so setup can override
    /// both. A test that leaves them alone sees only the particles it asks for, and none dies of
    /// age during its short run.
    /// </summary>
    private ParticleEmitter MakeEmitter(Action<ParticleEmitter>? setup = null, string name = "fx")
    {
        var o = Create(name);
        var e = o.AddComponent<ParticleEmitter>();
        e.Rate = 0f;
        e.Lifetime = new Vector2(10f, 10f);
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void A_steady_rate_emits_that_many_particles_per_second()
    {
        var e = MakeEmitter(e => e.Rate = 60f);
        Tick(60);
        // One particle either way is allowed, because the time owed to the next particle may round
        // across a frame edge.
        Assert.InRange(e.ParticleCount, 59, 61);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_emitter_stops_after_its_duration()
    {
        var once = MakeEmitter(e =>
        {
            e.Loop = false;
            e.Duration = 0.5f;
            e.Bursts = new[] { new ParticleBurst(0f, 30), new ParticleBurst(0.25f, 5) };
        });
        var looping = MakeEmitter(e =>
        {
            e.Duration = 0.5f;
            e.Bursts = new[] { new ParticleBurst(0f, 10) };
        });

        Tick();
        // After one frame only the burst at time 0 has fired; the one at 0.25 s is still ahead.
        Assert.Equal(30, once.ParticleCount);
        // Brings the total to 45 frames, or 0.75 s. The one-shot emitter has fired 30 + 5 and
        // passed its 0.5 s duration, while the looping one has fired 10 at 0 s and 10 at 0.5 s,
        // with its third burst not due until 1 s.
        Tick(44);

        Assert.Equal(35, once.ParticleCount);
        Assert.False(once.IsPlaying);
        // Emission has ended, but the 35 particles live for ten seconds, so the emitter still has
        // work without playing.
        Assert.True(once.HasWork);
        Assert.Equal(20, looping.ParticleCount);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life()
    {
        var e = MakeEmitter(e =>
        {
            e.Lifetime = new Vector2(0.5f, 0.5f);
            e.Loop = false;
            e.Duration = 0.1f;
        });
        e.Emit(20);
        // 29 frames are about 0.483 s and 31 are about 0.517 s. Checking a frame on either side of
        // the 0.5 s life keeps rounding at the exact moment out of the result.
        Tick(29);
        Assert.Equal(20, e.ParticleCount);
        Tick(2);
        Assert.Equal(0, e.ParticleCount);
        // HasWork turns false only with both conditions met: the 0.1 s emission period is over and
        // no particle is left.
        Assert.False(e.HasWork);
    }

    [Fact]
    public void A_straight_jet_leaves_along_the_emitters_forward_and_gravity_bends_it()
    {
        var e = MakeEmitter(e =>
        {
            e.Space = SimulationSpace.World;
            e.ConeAngle = 0f;
            e.StartSpeed = new Vector2(4f, 4f);
            e.Gravity = new Vector3(0f, -10f, 0f);
        });
        // The position must be set before LookAt, which aims from where the emitter stands: (2, 2,
        // 3) - (1, 2, 3) is +X, so a speed of 4 gives the velocity (4, 0, 0).
        e.Transform.Position = new Vector3(1f, 2f, 3f);
        e.Transform.LookAt(new Vector3(2f, 2f, 3f));
        e.Emit(1);
        var p = e.Particles[0];
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 0f), p.Velocity) < 1e-4f, p.Velocity.ToString());

        Tick(30);
        p = e.Particles[0];
        Assert.Equal(4f, p.Velocity.X, 3);
        // Half a second at -10 gives -5, compared to one decimal, while the sideways speed of 4
        // has to stay unchanged.
        Assert.Equal(-5f, p.Velocity.Y, 1);
        Assert.True(p.Position.Y < 2f);
    }

    [Fact]
    public void Directions_stay_inside_the_cone()
    {
        var e = MakeEmitter(e =>
        {
            e.ConeAngle = 30f;
            // The cap equals the number emitted, so the whole batch fits and is checked.
            e.MaxParticles = 500;
        });
        e.Emit(500);
        foreach (var p in e.Particles)
        {
            // An unrotated emitter faces +Z, so the angle to UnitZ is the angle off the cone's
            // axis. The extra 0.01 degree absorbs float error.
            var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ)) * MathX.Rad2Deg;
            Assert.True(angle <= 30.01f, angle.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void Local_particles_move_with_the_emitter_and_world_particles_stay_behind()
    {
        // With no start speed, a difference between the two emitters can come only from moving
        // them after the emission.
        var local = MakeEmitter(e => e.StartSpeed = Vector2.Zero, "local");
        var world = MakeEmitter(e =>
        {
            e.StartSpeed = Vector2.Zero;
            e.Space = SimulationSpace.World;
        }, "world");
        local.Emit(1);
        world.Emit(1);

        local.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        Tick();

        // ToWorld applies the emitter's present position to a local particle, so (0, 0, 0) becomes
        // (5, 0, 0). For a world particle the stored position already is the answer.
        Assert.Equal(new Vector3(5f, 0f, 0f), local.ToWorld(local.Particles[0].Position));
        Assert.Equal(Vector3.Zero, world.ToWorld(world.Particles[0].Position));
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_life()
    {
        var e = MakeEmitter(e =>
        {
            e.Lifetime = new Vector2(1f, 1f);
            e.StartSize = new Vector2(2f, 2f);
            e.StartColor = Color.White;
            e.ColorOverLife = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
            e.SizeOverLife = new[] { 0f, 1f, 0f };
        });
        e.Emit(1);
        // The curve applies from the moment of emission, before a frame has run: start size 2
        // times the first key 0 is 0.
        Assert.Equal(0f, e.Particles[0].Size);

        Tick(30);

        var p = e.Particles[0];
        // Half of a one-second life lies midway along both curves. Alpha is halfway from 1 to 0,
        // and size is at the middle key, 1 × 2 = 2.
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(2f, p.Size, 1);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var first = Run(7);
        var again = Run(7);
        var other = Run(8);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Seeds the simulation's stream before the emitter exists, so every draw the emitter makes
    /// comes after the seed. Returns the positions in particle order, which the caller's comparison
    /// also depends on.
    /// </summary>
    private Vector3[] Run(int seed)
    {
        ParticleSimulation.Require().Random.SetSeed(seed);
        var e = MakeEmitter(e =>
        {
            e.Rate = 120f;
            e.ConeAngle = 40f;
            e.StartSpeed = new Vector2(1f, 3f);
            e.Lifetime = new Vector2(0.5f, 1.5f);
            e.Gravity = new Vector3(0f, -9.81f, 0f);
            e.SpawnRadius = 0.2f;
        });
        Tick(90);
        // The positions are copied out before the emitter is destroyed. Destroying it at once
        // keeps it from drawing on the stream during the next run, which would make equal seeds
        // give different results.
        var positions = e.Particles.ToArray().Select(p => p.Position).ToArray();
        EngineObject.DestroyImmediate(e.SceneObject);
        return positions;
    }

    [Fact]
    public void An_effect_leaves_the_engines_random_stream_where_it_was()
    {
        Runtime.Random.SetSeed(11);
        // Records the first value after seed 11. The stream is then reseeded, so the same value
        // must come next unless creating, emitting or updating the effect has drawn from it.
        var quiet = Runtime.Random.Value;
        Runtime.Random.SetSeed(11);
        var e = MakeEmitter(e =>
        {
            e.Rate = 200f;
            e.SpinSpeed = 90f;
            e.StartColorChoices = new[] { Color.Red, Color.Blue };
        });
        e.Emit(50);
        Tick(30);
        // Proves that the rate added particles beyond the 50 emitted by hand, so the check below
        // covers both ways of spawning.
        Assert.True(e.ParticleCount > 50);
        Assert.Equal(quiet, Runtime.Random.Value);
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void A_floor_stops_falling_particles_on_it_and_ends_their_spin(SimulationSpace space)
    {
        var e = MakeEmitter(e =>
        {
            e.Space = space;
            e.StartSpeed = new Vector2(2f, 4f);
            e.ConeAngle = 180f;
            e.Gravity = new Vector3(0f, -20f, 0f);
            e.SpinSpeed = 300f;
            e.UseFloor = true;
            e.FloorHeight = 1f;
        });
        e.Transform.Position = new Vector3(0f, 3f, 0f);
        // Moving and scaling the emitter makes local heights differ from world heights, so the
        // Local case passes only if FloorHeight is treated as a world height.
        e.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        e.Emit(40);
        // Two seconds outlast the fall: in world space, a particle sent straight up at 4 from
        // height 3 under gravity 20 reaches height 1 after about 0.69 s. The ten-second life keeps
        // all 40 alive.
        Tick(120);

        Assert.Equal(40, e.ParticleCount);
        foreach (var p in e.Particles)
        {
            Assert.Equal(1f, e.ToWorld(p.Position).Y, 3);
            Assert.Equal(0f, p.AngularVelocity);
        }

        // Without the floor the same burst falls on past it.
        e.UseFloor = false;
        Tick(10);
        Assert.All(e.Particles.ToArray(), p => Assert.True(e.ToWorld(p.Position).Y < 1f));
    }

    [Fact]
    public void A_warm_update_allocates_nothing()
    {
        MakeEmitter(e =>
        {
            e.Rate = 300f;
            e.Lifetime = new Vector2(0.5f, 1f);
            e.Gravity = new Vector3(0f, -9.81f, 0f);
            e.Drag = 0.2f;
            e.ColorOverLife = new[] { Color.White, Color.Clear };
            e.SizeOverLife = new[] { 1f, 0.2f };
            e.StartColorChoices = new[] { Color.Red, Color.Yellow };
            e.Bursts = new[] { new ParticleBurst(0f, 20) };
        });
        // Two seconds exceed the longest life of 1 s, so spawning, dying and the burst have all
        // happened before memory is measured.
        Tick(120);
        var simulation = ParticleSimulation.Current!;

        // The counter covers this thread only. The loop measures the particle step alone, and the
        // Tick after it measures whole frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            simulation.AfterUpdate();
        }

        Tick(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_full_emitter_drops_new_particles_and_time_scale_zero_freezes_it()
    {
        var e = MakeEmitter(e =>
        {
            e.MaxParticles = 10;
            e.Rate = 1000f;
        });
        Tick(10);
        // Ten frames at 1000 per second ask for roughly 167 particles; those beyond the cap are
        // dropped.
        Assert.Equal(10, e.ParticleCount);

        var before = e.Particles[0].Position;
        Runtime.Clock.TimeScale = 0f;
        Tick(10);
        Assert.Equal(before, e.Particles[0].Position);
    }

    [Fact]
    public void Bad_values_are_refused_or_clamped_with_one_warning_each()
    {
        var e = MakeEmitter(name: "spray");
        e.StartSize = new Vector2(0f, -1f);
        e.Gravity = new Vector3(float.NaN, 0f, 0f);
        e.SizeOverLife = new[] { 1f, -2f };
        e.Emit(3, new Vector3(float.PositiveInfinity, 0f, 0f));

        Assert.True(e.StartSize.X > 0f && e.StartSize.Y > 0f);
        Assert.Equal(Vector3.Zero, e.Gravity);
        Assert.Equal(new[] { 1f, 0f }, e.SizeOverLife);
        Assert.Equal(0, e.ParticleCount);
        // StartSize carries two bad components and the other three calls one bad value each, which
        // makes five warnings. Sizes are clamped, whereas the NaN gravity and the infinite
        // emission point are refused outright.
        Assert.Equal(5, Warnings.Count());
        Assert.All(Warnings, w => Assert.Contains("'spray'", w));
    }

    [Fact]
    public void Reactivating_an_effect_plays_it_again_from_the_start()
    {
        var e = MakeEmitter(e =>
        {
            e.Loop = false;
            e.Duration = 0.2f;
            e.Bursts = new[] { new ParticleBurst(0f, 4) };
        });
        Tick(30);
        Assert.False(e.IsPlaying);

        e.SceneObject.SetActive(false);
        e.SceneObject.SetActive(true);
        Tick();

        Assert.True(e.IsPlaying);
        // The first four particles would still be alive after 0.5 s, so a count of 4 and not 8
        // shows that reactivation clears them before the burst fires again.
        Assert.Equal(4, e.ParticleCount);
    }
}
