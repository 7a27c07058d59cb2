/*
 * Covers how the engine steps routines: when they advance, what ends them, and what they can wait
 * for. A behaviour owns each routine and StartRoutine returns a handle whose IsDone tells whether
 * it has ended. Most tests pass a list into an iterator, which appends to it as it advances, and
 * then step frames with Tick and read how far the iterator got.
 */
using System.Collections;
using Tavo.Engine.Routines;
using Tavo.Engine.Tests.Support;
using Tavo.Engine.Timing;

namespace Tavo.Engine.Tests.Core;

public sealed class RoutineTests : EngineTestBase
{
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// Logs once per step and never finishes by itself, so the list length equals the number of
    /// steps taken and only an outside stop can make the handle done.
    /// </summary>
    private static IEnumerator Counter(List<int> log)
    {
        for (var i = 0; ; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void First_step_is_synchronous_then_one_step_per_frame()
    {
        var h = Create().AddComponent<Runner>();
        var log = new List<int>();
        var r = h.StartRoutine(Counter(log));
        Assert.Equal(new[] { 0 }, log);
        // StartRoutine already ran the iterator to its first yield and logged 0; three frames add
        // 1, 2 and 3.
        Tick(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, log);
        h.StopRoutine(r);
        Tick();
        Assert.Equal(4, log.Count);
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData("destroy behaviour")]
    [InlineData("destroy object")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("stop all")]
    public void Routines_die_with_their_behaviour_and_on_deactivation(string how)
    {
        var parent = Create("parent");
        var o = Create("o", parent);
        var h = o.AddComponent<Runner>();
        var log = new List<int>();
        var r = h.StartRoutine(Counter(log));
        switch (how)
        {
            case "destroy behaviour": EngineObject.Destroy(h); break;
            case "destroy object": EngineObject.Destroy(o); break;
            case "deactivate object": o.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "stop all": h.StopAllRoutines(); break;
        }

        Tick(3);
        Assert.True(r.IsDone);
        // One entry comes from the synchronous first step. A second is allowed because destruction
        // is deferred, so the routine may still advance in the frame that removes its owner.
        Assert.True(log.Count <= 2);
        if (how.StartsWith("deactivate", StringComparison.Ordinal))
        {
            // Reactivation does not resume a dead routine.
            o.SetActive(true);
            parent.SetActive(true);
            Tick(2);
            Assert.True(log.Count <= 2);
        }
    }

    [Fact]
    public void Disabling_the_behaviour_alone_keeps_its_routines_running()
    {
        var h = Create().AddComponent<Runner>();
        var log = new List<int>();
        h.StartRoutine(Counter(log));
        h.Enabled = false;
        Tick(2);
        // One synchronous step plus two frames makes three, so clearing Enabled is not treated
        // like deactivating the object.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Waits_for_game_seconds_follow_time_scale_and_realtime_waits_do_not()
    {
        var h = Create().AddComponent<Runner>();
        var done = new List<string>();
        h.StartRoutine(WaitThen(new WaitForSeconds(1f), "game", done));
        h.StartRoutine(WaitThen(new WaitForSecondsRealtime(1f), "real", done));
        Time.TimeScale = 0f;
        // 70 frames are about 1.17 s of real time but no game time, so only the realtime wait can
        // end.
        Tick(70);
        Assert.Equal(new[] { "real" }, done);
        Time.TimeScale = 1f;
        // With the scale back at 1, 59 frames give 0.983 s of game time, just short of the wait;
        // two more bring it to 1.017 s.
        Tick(59);
        Assert.Equal(new[] { "real" }, done);
        Tick(2);
        Assert.Equal(new[] { "real", "game" }, done);
    }

    [Fact]
    public void Nested_enumerators_routine_handles_end_of_frame_and_wait_until()
    {
        var h = Create().AddComponent<Runner>();
        var log = new List<string>();
        var flag = false;
        h.StartRoutine(Outer(h, log, () => flag));
        // The nested iterator also starts synchronously: both entries are there before any frame,
        // and the routine is now parked on the end-of-frame wait.
        Assert.Equal(new[] { "outer", "inner" }, log);
        Tick();
        Assert.Contains("inner-eof", log);
        Tick(2);
        Assert.DoesNotContain("after-until", log);
        // The lambda captured the variable itself, so the waiting routine sees this change the
        // next time it evaluates the condition.
        flag = true;
        // Five frames leave room for noticing the flag, the child's two yields and the parent's
        // return from waiting on the child.
        Tick(5);
        Assert.Contains("after-until", log);
        Assert.Equal("after-child", log[^1]);
    }

    private static IEnumerator Outer(Runner h, List<string> log, Func<bool> flag)
    {
        log.Add("outer");
        yield return Inner(log);
        yield return new WaitUntil(flag);
        log.Add("after-until");
        // Yielding a handle waits for a separately started routine, whereas yielding the bare
        // enumerator above runs it nested inside this one.
        yield return h.StartRoutine(Child());
        log.Add("after-child");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return WaitForEndOfFrame.Instance;
        log.Add("inner-eof");
    }

    private static IEnumerator Child()
    {
        yield return null;
        yield return null;
    }

    private static IEnumerator WaitThen(object wait, string name, List<string> done)
    {
        yield return wait;
        done.Add(name);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        var h = Create().AddComponent<Runner>();
        var r = h.StartRoutine(Throws());
        Tick(2);
        Assert.True(r.IsDone);
        Assert.Contains(Errors, e => e.Contains("bad step", StringComparison.Ordinal));
    }

    private static IEnumerator Throws()
    {
        // This yield moves the exception out of the synchronous first step and into a Tick, which
        // must log it and not let it escape to the caller.
        yield return null;
        throw new InvalidOperationException("bad step");
    }
}
