/*
 * Checks a queue of delayed calls that are counted in update passes or in game seconds. Calls go
 * in through DoFrame or DoSecond and run inside OnUpdata, so a test has to pump that method
 * itself. Count tells how many calls are still waiting.
 */
using MirnBasic.AD;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Ads;

public sealed class DalayDoTests : GameTestBase
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(-3, 1)]
    public void DoFrame_runs_on_the_expected_pass(int frames, int expectedPass)
    {
        var d = new DalayDo();
        var ranAt = 0;
        var pass = 0;
        // The closure reads pass when it runs, so ranAt holds the pass number; a call run on the
        // spot would leave 0.
        d.DoFrame(frames, () => ranAt = pass);
        for (pass = 1; pass <= 8; pass++)
        {
            d.OnUpdata();
        }

        Assert.Equal(expectedPass, ranAt);
        Assert.Equal(0, d.Count);
    }

    [Fact]
    public void DoSecond_waits_for_game_time_and_stands_still_at_time_scale_zero()
    {
        var d = new DalayDo();
        var ran = 0;
        d.DoSecond(0.5f, () => ran++);
        Tick(20);
        d.OnUpdata();
        Assert.Equal(0, ran);
        // 31 ticks in all reach the half second that 20 did not. The second update shows that the
        // call runs once.
        Tick(11);
        d.OnUpdata();
        d.OnUpdata();
        Assert.Equal(1, ran);

        Runtime.Clock.TimeScale = 0f;
        d.DoSecond(0.5f, () => ran++);
        Tick(120);
        d.OnUpdata();
        Assert.Equal(1, ran);
        Runtime.Clock.TimeScale = 1f;
        Tick(31);
        d.OnUpdata();
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Due_calls_run_in_order_and_calls_added_meanwhile_wait_a_pass()
    {
        var d = new DalayDo();
        var order = new List<string>();
        d.DoFrame(2, () => order.Add("late"));
        d.DoSecond(0f, () => order.Add("a"));
        d.DoFrame(1, () =>
        {
            order.Add("b");
            d.DoFrame(1, () => order.Add("added"));
        });
        // The fault is logged, and c, queued behind it, still runs in the same pass.
        d.DoFrame(1, () => throw new InvalidOperationException("boom"));
        d.DoFrame(0, () => order.Add("c"));

        d.OnUpdata();
        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.Contains(Errors, e => e.Contains("boom"));
        d.OnUpdata();
        // late was queued first and falls due together with added, so it leads.
        Assert.Equal(new[] { "a", "b", "c", "late", "added" }, order);
        Assert.Equal(0, d.Count);
    }

    [Fact]
    public void Waiting_calls_cost_no_allocation_per_update()
    {
        var d = new DalayDo();
        for (var i = 0; i < 10; i++)
        {
            d.DoSecond(1000f, () => { });
            d.DoFrame(1000, () => { });
        }

        // One pass before the baseline keeps first-run allocations out of the measurement.
        d.OnUpdata();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            d.OnUpdata();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, d.Count);
    }
}
