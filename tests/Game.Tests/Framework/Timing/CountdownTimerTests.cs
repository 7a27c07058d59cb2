/*
 * Tests the countdown timers that TimerManager advances once per frame in scaled time. A timer is
 * registered through Timer.Resgistar, reports whole seconds through its update callback and calls
 * its completion callback at the end of each run. Probe records both kinds of callback. The later
 * tests concern the pass over TimerList: timers that finish, get unregistered or throw in the
 * middle of it must not cost the others their turn.
 */
using Tavo.Game.Tests.Storage;
using TimerCountDown;
using Timer = TimerCountDown.Timer;

namespace Tavo.Game.Tests.Framework.Timing;

public sealed class CountdownTimerTests : DataTestBase
{
    private sealed class Probe
    {
        public readonly List<int> Seconds = new();
        public int Completions;

        /// <summary>
        /// Binds the timer to this probe's own list and counter, so several timers in one test can
        /// be told apart.
        /// </summary>
        public Timer Make(float duration, bool autoDestroy, int loops) =>
            new(duration, Seconds.Add, () => Completions++, autoDestroy, loops);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_three_second_countdown_reports_whole_seconds_and_completes_once_per_run(int loops, int runs)
    {
        // The loops argument is the total number of runs, not of repeats: 2 gives two runs, while
        // 0 still gives one.
        var p = new Probe();
        var t = p.Make(3f, autoDestroy: true, loops);
        Timer.Resgistar(t);

        // Quarter-second frames are exact in binary, so the counts below are exact too.
        Step(0.25f, 4 * 3 * runs + 8);

        // Each run takes 3 s at four frames a second, so two runs need 24 frames. The 8 spare ones
        // would expose a timer that failed to stop.
        Assert.Equal(runs, p.Completions);
        // Each run reports 1, 2, 3 by the second and 3 again at completion.
        var oneRun = new[] { 1, 2, 3, 3 };
        Assert.Equal(Enumerable.Repeat(oneRun, runs).SelectMany(x => x), p.Seconds);
        Assert.DoesNotContain(t, TimerManager.Instance!.TimerList);
        // Automatic destruction also drops the callbacks, so a finished timer no longer keeps
        // their targets alive.
        Assert.Null(t.OnComplete);
        Assert.Null(t.OnUpdate);
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_null_is_ignored()
    {
        var t = new Probe().Make(1f, false, 0);
        Timer.Resgistar(t);
        Timer.Resgistar(t);
        TimerManager.Instance!.AddTimer(null);
        TimerManager.Instance.RemoveTimer(null);
        Assert.Single(TimerManager.Instance.TimerList);
        Assert.Equal("TimerManager", TimerManager.Instance.SceneObject.Name);
    }

    [Fact]
    public void Without_auto_destroy_a_finished_timer_leaves_on_the_following_frame()
    {
        var p = new Probe();
        var t = p.Make(0.5f, autoDestroy: false, loops: 0);
        Timer.Resgistar(t);
        Step(0.25f, 2);
        Assert.Equal(1, p.Completions);
        // Two steps of 0.25 s complete the run, but the timer stays listed until the next frame
        // removes it, without completing it again.
        Assert.Contains(t, TimerManager.Instance!.TimerList);
        Step(0.25f);
        Assert.Equal(1, p.Completions);
        Assert.DoesNotContain(t, TimerManager.Instance.TimerList);
    }

    [Fact]
    public void Timers_that_leave_during_a_pass_do_not_make_the_others_skip_that_frame()
    {
        var a = new Probe();
        var b = new Probe();
        var c = new Probe();
        var ta = a.Make(10f, true, 0);
        var tb = b.Make(0.25f, true, 0);
        var tc = c.Make(10f, true, 0);
        Timer.Resgistar(ta);
        Timer.Resgistar(tb);
        Timer.Resgistar(tc);

        Step(0.25f);

        Assert.Equal(1, b.Completions);
        Assert.Equal(0.25f, ta.currentDurtion);
        // tb sits between ta and tc. Removing it in place during a forward walk would move tc into
        // its slot and skip it, leaving 0 here.
        Assert.Equal(0.25f, tc.currentDurtion);
        Assert.Equal(new[] { ta, tc }, TimerManager.Instance!.TimerList);
    }

    [Fact]
    public void A_timer_another_one_unregisters_mid_pass_still_advances_in_that_pass_then_stops()
    {
        var later = new Probe().Make(10f, true, 0);
        // Completes in the first step and unregisters a timer that stands after it in the list and
        // hasn't had its turn yet.
        var first = new Timer(0.25f, null, () => Timer.UnResgistar(later), true, 0);
        Timer.Resgistar(first);
        Timer.Resgistar(later);

        Step(0.25f);
        Assert.Equal(0.25f, later.currentDurtion);
        Assert.Empty(TimerManager.Instance!.TimerList);
        Step(0.25f);
        Assert.Equal(0.25f, later.currentDurtion);
    }

    [Fact]
    public void Time_scale_zero_freezes_countdowns_and_one_bad_callback_does_not_stop_the_rest()
    {
        var good = new Probe();
        var bad = new Timer(0.25f, null, () => throw new InvalidOperationException("boom"), true, 0);
        var tg = good.Make(1f, true, 0);
        Timer.Resgistar(bad);
        Timer.Resgistar(tg);
        Runtime.Clock.TimeScale = 0f;
        Step(0.25f, 8);
        // Eight steps are 2 s, twice what tg needs, so a countdown in real time would have
        // finished by now.
        Assert.Equal(0f, tg.currentDurtion);
        Runtime.Clock.TimeScale = 1f;
        Step(0.25f, 4);
        // tg needs all four steps to reach 1 s. The bad timer stands before it and throws in the
        // first, so a pass cut short there would leave tg unfinished.
        Assert.Equal(1, good.Completions);
        Assert.Contains(Logs, l => l.Text.Contains("boom", StringComparison.Ordinal));
    }
}
