/*
 * Covers the CompBehavierEx helpers and the two singleton base classes. Timed helpers run as
 * routines on a Runner behaviour and are driven by Tick, at 60 frames to a second of game time, so
 * frame counts stand in for delays. The text, angle and vector helpers are called directly with
 * fixed or random input. Counter and Manager count their Init calls to show when each singleton
 * base initialises its instance.
 */
using System.Numerics;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Framework;

public class CompBehavierExTests : GameTestBase
{
    private sealed class Runner : Behaviour
    {
    }

    [Fact]
    public void Wait_calls_once_after_the_delay_in_game_time()
    {
        var host = Create().AddComponent<Runner>();
        var calls = new List<int>();
        CompBehavierEx.Wait(host, 1f, () => calls.Add(Runtime.Clock.FrameCount));

        // One second is 60 frames: nothing may fire within 59, and two more ticks leave a frame of
        // tolerance. The further 120 show that it does not repeat.
        Tick(59);
        Assert.Empty(calls);
        Tick(2);
        Assert.Single(calls);
        Tick(120);
        Assert.Single(calls);
    }

    [Fact]
    public void Wait_dies_with_its_behaviour_or_its_object_going_inactive()
    {
        var destroyed = Create("a").AddComponent<Runner>();
        var deactivated = Create("b").AddComponent<Runner>();
        var fired = 0;
        CompBehavierEx.Wait(destroyed, 0.5f, () => fired++);
        CompBehavierEx.Wait(deactivated, 0.5f, () => fired++);
        // Ten frames leave both 30-frame waits pending, so the destroy and the deactivation hit
        // routines that are really running.
        Tick(10);
        EngineObject.Destroy(destroyed.SceneObject);
        deactivated.SceneObject.SetActive(false);
        Tick(60);
        // Reactivating the object must not resume the old wait; 60 more frames would be enough for
        // it to fire.
        deactivated.SceneObject.SetActive(true);
        Tick(60);

        Assert.Equal(0, fired);
    }

    [Fact]
    public void Wait_with_no_action_just_waits_and_with_no_behaviour_is_dropped_with_a_warning()
    {
        var host = Create().AddComponent<Runner>();
        var routine = CompBehavierEx.Wait(host, 0.1f, null);
        Tick(10);
        Assert.True(routine!.IsDone);

        // Without a behaviour there is nothing to run the routine on, so the caller gets null and
        // must be ready for it.
        Assert.Null(CompBehavierEx.Wait(null!, 1f, () => { }));
        Assert.Single(Warnings);
    }

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "00:01" })]
    [InlineData(3, new[] { "00:03", "00:02", "00:01" })]
    public void CountDown_reports_each_second_and_never_zero(int seconds, string[] expected)
    {
        var host = Create().AddComponent<Runner>();
        var seen = new List<(string Text, int Frame)>();
        CompBehavierEx.CountDown(host, seconds, t => seen.Add((t, Runtime.Clock.FrameCount)));

        Tick(60 * 5);

        Assert.Equal(expected, seen.Select(s => s.Text));
        for (var i = 1; i < seen.Count; i++)
        {
            // Neighbouring reports lie one second apart, with one frame of tolerance for rounding
            // in the clock.
            Assert.InRange(seen[i].Frame - seen[i - 1].Frame, 59, 61);
        }

        // Each reported text is also logged; the colon filter separates these lines from other log
        // output.
        Assert.Equal(expected, Logs.Select(l => l.Text).Where(t => t.Contains(':')).ToArray());
    }

    /// <summary>
    /// Minutes are not carried into hours, so 6000 seconds read 100:00; 307 is 5 * 60 + 7 and both
    /// parts are padded.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(307, "05:07")]
    [InlineData(600, "10:00")]
    [InlineData(720, "12:00")]
    [InlineData(6000, "100:00")]
    public void ConvertIntToTime_pads_minutes_below_ten_and_seconds(int seconds, string text)
    {
        Assert.Equal(text, CompBehavierEx.ConvertIntToTime(seconds));
    }

    /// <summary>
    /// The k unit starts at 10,000, m at 100,000,000 and b at 1,000,000,000,000. The second
    /// argument limits the fraction digits, which are cut and not rounded: 99,999,999 gives
    /// 99999.9k. A zero fraction is dropped, a non-zero one is padded (12.3450k), and a large
    /// negative value stays plain.
    /// </summary>
    [Theory]
    [InlineData(9_999L, 1, "9999")]
    [InlineData(-20_000L, 1, "-20000")]
    [InlineData(10_000L, 1, "10k")]
    [InlineData(12_000L, 1, "12k")]
    [InlineData(12_345L, 1, "12.3k")]
    [InlineData(10_050L, 2, "10.05k")]
    [InlineData(12_345L, 4, "12.3450k")]
    [InlineData(99_999_999L, 0, "99999k")]
    [InlineData(99_999_999L, 1, "99999.9k")]
    [InlineData(100_000_000L, 1, "100m")]
    [InlineData(999_999_999_999L, 0, "999999m")]
    [InlineData(1_000_000_000_000L, 2, "1000b")]
    public void Long_unit_text_picks_the_unit_and_truncates_the_fraction(long value, int remainder, string text)
    {
        Assert.Equal("Gold " + text, CompBehavierEx.LongUnitText(value, remainder, "Gold "));
    }

    [Fact]
    public void Thousand_unit_groups_only_above_one_thousand()
    {
        Assert.Equal("1000", CompBehavierEx.TextThousandUnit(1000));
        Assert.Equal("1,001", CompBehavierEx.TextThousandUnit(1001));
        Assert.Equal("1,234,567", CompBehavierEx.TextThousandUnit(1234567));
    }

    [Fact]
    public void Random_names_are_capitalised_and_nicknames_use_their_alphabet()
    {
        for (var i = 0; i < 500; i++)
        {
            var name = CompBehavierEx.GenerateSurname();
            Assert.True(char.IsUpper(name[0]), name);
            if (name.StartsWith("Mc", StringComparison.Ordinal))
            {
                Assert.True(char.IsUpper(name[2]), name);
            }

            var nick = CompBehavierEx.RangeANick(3, 4);
            // The upper length bound is exclusive, so 3 and 4 allow only three characters.
            Assert.Equal(3, nick.Length);
            Assert.All(nick, ch => Assert.True(ch is '*' or '.' or '?' or '@' or (>= 'A' and <= 'Z') or (>= 'a' and <= 'y'), nick));
        }
    }

    /// <summary>
    /// From 350 to 10 the short way is +20 degrees, not -340, which gives 0.4 at speed 5 and is
    /// capped at 1 at speed 1. An exact half turn resolves to the negative side.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 0.4f)]
    [InlineData(350f, 10f, 1f, 1f)]
    [InlineData(10f, 350f, 5f, -0.4f)]
    [InlineData(90f, 90f, 5f, 0f)]
    [InlineData(0f, 180f, 5f, -1f)]
    public void Turn_factor_takes_the_shorter_way_and_saturates(float player, float target, float speed, float factor)
    {
        Assert.Equal(factor, CompBehavierEx.GetTurnFactorForInput(player, target, speed), 4);
    }

    [Fact]
    public void Vector_helpers_drop_y_and_stay_in_the_disc()
    {
        var m = CompBehavierEx.GetYZeroMatrix4x4();
        Assert.Equal(new Vector3(1f, 0f, 3f), Vector3.TransformNormal(new Vector3(1f, 2f, 3f), m));
        // The bottom-right element is zero too, so this matrix suits direction vectors and is no
        // ordinary affine transform.
        Assert.Equal(0f, m.M44);
        for (var i = 0; i < 200; i++)
        {
            var p = CompBehavierEx.RandomXZ(2f);
            Assert.Equal(0f, p.Y);
            // The small excess over the radius allows for float rounding at the rim.
            Assert.True(new Vector2(p.X, p.Z).Length() <= 2.0001f);
        }
    }

    private sealed class Counter : Singletion<Counter>
    {
        public int Inits;

        protected override void Init() => Inits++;
    }

    private sealed class Manager : CompSingletion<Manager>
    {
        public int Inits;

        public override void Init() => Inits++;
    }

    [Fact]
    public void Singletion_makes_one_instance_and_inits_it_once()
    {
        Assert.Same(Counter.Instance, Counter.Instance);
        Assert.Equal(1, Counter.Instance.Inits);
    }

    [Fact]
    public void CompSingletion_takes_the_scene_one_or_makes_one_and_comes_back_after_destroy()
    {
        var placed = Create("Placed").AddComponent<Manager>();
        Assert.Same(placed, Manager.Instance);
        // An instance found in the scene is adopted without calling Init; only one that Instance
        // creates itself gets that call.
        Assert.Equal(0, placed.Inits);

        // Immediate destruction matters because the very next line reads Instance, which must no
        // longer find the placed object.
        EngineObject.DestroyImmediate(placed.SceneObject);
        var made = Manager.Instance;
        Assert.NotSame(placed, made);
        Assert.Equal("Manager", made.SceneObject.Name);
        Assert.Equal(1, made.Inits);
        Assert.Same(made, Manager.Instance);
    }
}
