/*
 * Checks the frame clock and the seeded random source with hand-fed time, so no result depends on
 * how fast the machine runs. Each simulated frame is BeginFrame with a delta, then TakeFixedSteps
 * for the steps now due, then EndFrame. Real time comes separately, from the delegate given to the
 * constructor.
 */
using Tavo.Engine.Timing;

namespace Tavo.Engine.Tests.Core;

public sealed class ClockTests
{
    /// <summary>
    /// The counts imply a fixed step of 0.02 s: 60 frames of 1/60 s make 1 s, hence 50 steps, and
    /// one frame of 0.1 s owes 5.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(1f / 3f, 1, 8)]   // capped: 16.7 steps due, 8 run, the rest dropped
    [InlineData(5f, 1, 8)]        // a stall is clamped to the maximum delta first
    public void Fixed_steps_come_from_an_accumulator_with_a_cap(float dt, int frames, int expectedSteps)
    {
        var clock = new Clock(() => 0);
        var steps = 0;
        for (var i = 0; i < frames; i++)
        {
            clock.BeginFrame(dt);
            steps += clock.TakeFixedSteps();
            clock.EndFrame();
        }

        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_real_time()
    {
        var real = 0.0;
        var clock = new Clock(() => real) { TimeScale = 0f };
        clock.BeginFrame(0.1f);
        real += 0.1;
        Assert.Equal(0f, clock.Time);
        Assert.Equal(0, clock.TakeFixedSteps());
        Assert.Equal(0.1f, clock.RealtimeSinceStartup, 5);
        Assert.Equal(0.1f, clock.UnscaledDeltaTime, 5);
        // NaN resets the scale to 1; it does not keep the 0 set above.
        clock.TimeScale = float.NaN;
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void Seeded_random_is_reproducible_and_honours_its_bounds()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }

        var r = new RandomSource(7);
        var sawMin = false;
        for (var i = 0; i < 10000; i++)
        {
            // The integer upper bound is exclusive, so 3 must not come up.
            var v = r.Range(0, 3);
            Assert.InRange(v, 0, 2);
            sawMin |= v == 0;
            var f = r.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }

        Assert.True(sawMin);
        // An empty range returns its lower bound.
        Assert.Equal(5, r.Range(5, 5));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }
}
