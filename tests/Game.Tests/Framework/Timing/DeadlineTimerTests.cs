/*
 * Tests MirnBasic.Common.Timer, which measures against a deadline set by SetTime. Step moves the
 * clock but doesn't drive these timers: the static Timer.Update has to be called afterwards to
 * walk Timer.list and raise OnSecond and OnOver.
 */
using Timer = MirnBasic.Common.Timer;
using Tavo.Game.Tests.Storage;

namespace Tavo.Game.Tests.Framework.Timing;

public sealed class DeadlineTimerTests : DataTestBase
{
    private readonly List<int> _seconds = new();
    private int _overs;

    private void OnSecond(int s) => _seconds.Add(s);

    private void OnOver() => _overs++;

    /// <summary>
    /// Throws if it is ever invoked, so it makes visible whether handlers without an instance are
    /// left out.
    /// </summary>
    private static void StaticListener(int s) => throw new InvalidOperationException("static listeners are skipped");

    [Fact]
    public void A_deadline_of_two_and_a_half_seconds_counts_down_to_zero_and_fires_once()
    {
        var t = new Timer("k");
        t.OnSecond += OnSecond;
        t.OnSecond += StaticListener;
        t.OnOver += OnOver;
        t.SetTime(2.5f);
        Assert.False(t.isOver);

        for (var i = 0; i < 14; i++)
        {
            Step(0.25f);
            Timer.Update();
        }

        // Remaining time is rounded up and reported on change: 2.25 s gives 3, 2.0 s gives 2. The
        // 14 steps last 3.5 s, so OnOver has a full second in which it must not repeat.
        Assert.Equal(new[] { 3, 2, 1, 0 }, _seconds);
        Assert.Equal(1, _overs);
        Assert.True(t.isOver);

        // Re-armed, it counts again.
        t.SetTime(0.5f);
        Step(0.25f, 2);
        Timer.Update();
        Assert.Equal(2, _overs);
    }

    [Fact]
    public void A_listener_may_dispose_timers_while_the_list_is_walked()
    {
        var a = new Timer("a");
        var b = new Timer("b");
        var bOvers = 0;
        a.OnOver += () => { a.Dispose(); b.Dispose(); };
        b.OnOver += () => bOvers++;
        // Both deadlines lie inside the one 0.25 s step, so a and b come due in the same pass.
        a.SetTime(0.1f);
        b.SetTime(0.1f);
        Step(0.25f);
        Timer.Update();
        // b was in the list when the pass began, so it still gets this pass.
        Assert.Equal(1, bOvers);
        Assert.Empty(Timer.list);
    }
}
