/*
 * Drives HumanHand on its own: a test asks for a course frame by frame through Steer and checks
 * the stick that the thumb shows. Frame numbers are the clock, at 60 a second, and they run
 * forward because the hand remembers its course and pending change between calls. Limits leaves
 * noise and lifts off unless a test asks for them, so each weakness is seen alone. The random
 * parts follow from the seed, so a run can be repeated.
 */
using System.Numerics;
using Tavo.Autoplay;

namespace Tavo.Game.Tests.Autoplay;

/// <summary>The thumb of a person: late to change course, a little off in aim, now and then off the glass.</summary>
public sealed class HumanHandTests
{
    private static readonly Vector2 East = new(1f, 0f);
    private static readonly Vector2 North = new(0f, 1f);

    private static HumanLimits Limits(float reaction = 0.4f, float noise = 0f, float lifts = 0f, float lift = 0.5f, float turn = 30f) => new()
    {
        ReactionSeconds = reaction,
        AimNoiseDegrees = noise,
        OnScreenOnly = true,
        PlanSeconds = 1f,
        LiftsPerMinute = lifts,
        LiftSeconds = lift,
        TurnDegrees = turn,
    };

    /// <summary>The first frame from <paramref name="from"/> on at which the thumb shows a different stick than before.</summary>
    private static int FirstChange(HumanHand hand, int from, Vector2 wanted, int limit = 200)
    {
        var before = hand.Steer(from, wanted);
        for (var f = from + 1; f < from + limit; f++)
        {
            if (hand.Steer(f, wanted) != before)
            {
                return f;
            }
        }

        return -1;
    }

    /// <summary>
    /// The frames are seconds times 60: 0.4 s gives 24 and 0.25 s gives 15.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 24)]
    [InlineData(0.25f, 15)]
    [InlineData(0f, 0)]
    public void Starting_turning_and_stopping_each_wait_for_the_reaction_time(float reaction, int frames)
    {
        var hand = new HumanHand(Limits(reaction), seed: 1);

        // From rest to steering east.
        var start = hand.Steer(100, East) == Vector2.Zero ? FirstChange(hand, 100, East) : 100;
        Assert.Equal(100 + frames, start);
        Assert.Equal(East, hand.Steer(start, East));

        // A right-angle turn, then letting go.
        Assert.Equal(start + 10 + frames, frames == 0 ? start + 10 : FirstChange(hand, start + 10, North));
        // With a reaction time the turn is long over by frame 300; with none, this call makes the
        // turn at once.
        Assert.Equal(North, hand.Steer(300, North));
        Assert.Equal(300 + frames, frames == 0 ? 300 : FirstChange(hand, 300, Vector2.Zero));
        Assert.Equal(Vector2.Zero, hand.Steer(400, Vector2.Zero));
    }

    [Fact]
    public void A_turn_narrower_than_the_threshold_is_not_corrected_unless_the_figure_is_seen_heading_off()
    {
        // A reaction of 0.1 s is 6 frames, so the loop up to frame 6 is just enough to have the
        // thumb on east.
        var hand = new HumanHand(Limits(reaction: 0.1f, turn: 30f), seed: 1);
        for (var f = 0; f <= 6; f++)
        {
            hand.Steer(f, East);
        }

        var slight = Vector2.Normalize(new Vector2(1f, 0.36f)); // 20 degrees
        // Twenty degrees is below the threshold of 30, so the thumb stays on east for 53 frames,
        // far beyond its reaction time.
        for (var f = 7; f < 60; f++)
        {
            Assert.Equal(East, hand.Steer(f, slight));
        }

        // The same small turn, with the aim seen to run off the ground: corrected after the reaction.
        Assert.Equal(East, hand.Steer(60, slight, headingOff: true));
        for (var f = 61; f < 66; f++)
        {
            hand.Steer(f, slight, headingOff: true);
        }

        // Six frames after the heading off was first seen at frame 60.
        Assert.Equal(slight, hand.Steer(66, slight, headingOff: true));
    }

    [Fact]
    public void The_aim_error_spreads_as_the_table_says_is_cut_at_two_and_a_half_spreads_and_repeats_with_the_seed()
    {
        const float noise = 12f;
        // No reaction time here, or a late change of course would be measured as an error of aim.
        var errors = AimErrors(new HumanHand(Limits(reaction: 0f, noise: noise), seed: 5));
        var again = AimErrors(new HumanHand(Limits(reaction: 0f, noise: noise), seed: 5));
        var other = AimErrors(new HumanHand(Limits(reaction: 0f, noise: noise), seed: 6));

        Assert.Equal(errors, again);
        Assert.NotEqual(errors, other);
        // The cut is at 2.5 times 12, so 30 degrees; the extra 0.01 allows for rounding.
        Assert.All(errors, e => Assert.InRange(MathF.Abs(e), 0f, (2.5f * noise) + 0.01f));
        // The root mean square around zero, allowed 15 percent either way: 10.2 to 13.8 degrees.
        var spread = MathF.Sqrt(errors.Select(e => e * e).Average());
        Assert.InRange(spread, noise * 0.85f, noise * 1.15f);
        Assert.Contains(errors, e => e > 0f);
        Assert.Contains(errors, e => e < 0f);
    }

    /// <summary>Degrees between the wanted course and the aim over many changes of course.</summary>
    private static List<float> AimErrors(HumanHand hand)
    {
        var errors = new List<float>();
        for (var i = 0; i < 800; i++)
        {
            // Each step turns the course by 1.3 radians, about 74 degrees. That is well over the
            // 30 degree threshold, so each call takes a new aim.
            var angle = i * 1.3f;
            var wanted = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var aim = hand.Steer(i, wanted);
            // Cross and dot product together give the signed angle: positive when the aim is
            // turned counter-clockwise from the wanted course.
            var cross = (wanted.X * aim.Y) - (wanted.Y * aim.X);
            errors.Add(MathF.Atan2(cross, Vector2.Dot(wanted, aim)) * (180f / MathF.PI));
        }

        return errors;
    }

    [Fact]
    public void The_thumb_leaves_the_glass_about_as_often_as_the_table_says_for_as_long_as_it_says()
    {
        var hand = new HumanHand(Limits(reaction: 0f, lifts: 6f, lift: 0.5f), seed: 3);
        var lifts = new List<int>();
        var off = 0;
        for (var f = 0; f < 60 * 60 * 10; f++)
        {
            // East shows at once without a reaction time, so a zero stick can only be a lifted
            // thumb.
            if (hand.Steer(f, East) == Vector2.Zero)
            {
                off++;
            }
            else if (off > 0)
            {
                // A lift is noted when the thumb comes back, with its length in frames; one still
                // going on at the end is left out.
                lifts.Add(off);
                off = 0;
            }
        }

        // Ten minutes at six a minute.
        Assert.InRange(lifts.Count, 40, 80);
        // Half a second is 30 frames, without any random spread. The number of lifts does vary,
        // hence the wide range around the expected 60.
        Assert.All(lifts, l => Assert.Equal(30, l));
    }

    [Fact]
    public void A_hand_without_lifts_never_lets_go_and_a_reset_forgets_the_course()
    {
        var hand = new HumanHand(Limits(reaction: 0f), seed: 3);
        for (var f = 0; f < 36000; f++)
        {
            Assert.Equal(East, hand.Steer(f, East));
        }

        hand.Reset();
        Assert.Equal(Vector2.Zero, hand.Course);
        Assert.Equal(Vector2.Zero, new HumanHand(Limits(reaction: 0.4f), seed: 3).Steer(0, East));
    }
}
