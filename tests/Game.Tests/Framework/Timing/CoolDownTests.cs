/*
 * Exercises the keyed cool-downs of CDMgr, whose static calls work on the table cdDic of one
 * shared instance. Step advances the frames, the manager lets the running keys count down, and
 * OnCDOver reports each key that ends or is cancelled. The tests collect those keys in _ended and
 * compare it with what is left in the table. Several of them change the table from inside the
 * callback, which the manager must withstand.
 */
using MirnBasic.Common;
using Tavo.Game.Tests.Storage;

namespace Tavo.Game.Tests.Framework.Timing;

public sealed class CoolDownTests : DataTestBase
{
    private readonly List<string> _ended = new();

    public CoolDownTests()
    {
        // Subscribed before any handler a test adds. Delegates run in the order they were added,
        // so a key is recorded before a test's handler reacts to it.
        CDMgr.Instance.OnCDOver += _ended.Add;
    }

    [Fact]
    public void A_five_second_cool_down_falls_from_one_to_zero_ends_once_and_is_dropped_that_frame()
    {
        CDMgr.SetCD("k", 5f, 123f);
        Assert.True(CDMgr.HaveCD("k"));
        Assert.Equal(1f, CDMgr.Percent("k"), 4);
        Step(0.5f, 5);
        Assert.Equal(0.5f, CDMgr.Percent("k"), 4);
        // Five steps of 0.5 s leave 5 - 2.5 = 2.5 s, half the length. The 123 passed as third
        // argument affects neither figure.
        Assert.Equal(2.5f, CDMgr.LeftTime("k"), 4);
        Step(0.5f, 5);
        Assert.Equal(new[] { "k" }, _ended);
        Assert.False(CDMgr.HaveCD("k"));
        Assert.False(CDMgr.Instance.cdDic.ContainsKey("k"));
        Assert.Equal(0f, CDMgr.LeftTime("k"));
        Assert.Equal(0f, CDMgr.Percent("k"));
        Step(0.5f, 4);
        Assert.Single(_ended);
    }

    [Fact]
    public void Length_zero_cancels_a_running_key_at_once_and_ignores_a_missing_one()
    {
        CDMgr.SetCD("k", 5f, 0f);
        // Length zero ends the key within the call, with no frame in between, and still raises
        // OnCDOver.
        CDMgr.SetCD("k", 0f, 0f);
        Assert.Equal(new[] { "k" }, _ended);
        Assert.Empty(CDMgr.Instance.cdDic);
        CDMgr.SetCD("missing", 0f, 0f);
        Assert.Single(_ended);
    }

    [Fact]
    public void Cool_downs_run_in_real_time_while_the_time_scale_is_zero()
    {
        Runtime.Clock.TimeScale = 0f;
        CDMgr.SetCD("k", 1f, 0f);
        Step(0.25f, 5);
        // Scaled time hasn't moved, so the end can only come from the 5 × 0.25 = 1.25 s of real
        // time.
        Assert.Equal(0f, Runtime.Clock.Time);
        Assert.Equal(new[] { "k" }, _ended);
    }

    [Fact]
    public void Re_arming_a_running_key_restarts_it_with_the_new_length()
    {
        CDMgr.SetCD("k", 1f, 0f);
        Step(0.5f);
        CDMgr.SetCD("k", 2f, 0f);
        Step(0.5f, 3);
        Assert.Empty(_ended);
        // The new length counts from the re-arming: 2 - 1.5 leaves 0.5 s, or 0.25 of 2 s. Had the
        // first deadline survived, the key would have ended after one second in total.
        Assert.Equal(0.25f, CDMgr.Percent("k"), 4);
    }

    [Fact]
    public void A_key_re_armed_from_its_own_end_callback_keeps_running()
    {
        var rearmed = false;
        CDMgr.Instance.OnCDOver += key =>
        {
            // Re-arms once only; without the flag the key would renew itself at each end and the
            // table would never empty.
            if (!rearmed)
            {
                rearmed = true;
                CDMgr.SetCD(key, 1f, 0f);
            }
        };
        CDMgr.SetCD("k", 0.5f, 0f);
        Step(0.5f);
        // The manager drops keys that have ended, and must not drop this one, which its callback
        // has just started again.
        Assert.True(CDMgr.HaveCD("k"));
        Step(0.5f, 2);
        Assert.Equal(new[] { "k", "k" }, _ended);
        Assert.False(CDMgr.HaveCD("k"));
        Assert.Empty(CDMgr.Instance.cdDic);
    }

    [Fact]
    public void End_callbacks_may_cancel_or_add_keys_while_the_table_is_walked()
    {
        CDMgr.Instance.OnCDOver += key =>
        {
            if (key == "a")
            {
                // Cancelling a raises OnCDOver for a once more, so this handler runs twice for it.
                // In the second run a is already gone from the table and the call is ignored,
                // which stops the repetition.
                CDMgr.SetCD("a", 0f, 0f);
                CDMgr.SetCD("b", 0f, 0f);
                CDMgr.SetCD("c", 3f, 0f);
            }
        };
        CDMgr.SetCD("a", 0.5f, 0f);
        CDMgr.SetCD("b", 0.5f, 0f);
        Step(0.5f);
        Assert.DoesNotContain(Logs, l => l.Type == Tavo.Engine.Diagnostics.LogType.Exception);
        // a ended and was then cancelled by its own callback, which also cancelled b before b's turn.
        Assert.Equal(new[] { "a", "a", "b" }, _ended);
        Assert.Equal(new[] { "c" }, CDMgr.Instance.cdDic.Keys);
    }

    [Fact]
    public void A_steady_frame_with_running_timers_and_cool_downs_allocates_nothing()
    {
        for (var i = 0; i < 20; i++)
        {
            // 1000 s far exceeds the 27.5 s stepped here, so no key or timer ends and the
            // measurement covers pure running.
            CDMgr.SetCD("cd" + i, 1000f, 0f);
            TimerCountDown.Timer.Resgistar(new TimerCountDown.Timer(1000f, _ => { }, null, true, 0));
        }

        Step(0.25f, 10);
        // The ten frames before this let first-use allocations happen. The counter is per thread,
        // so work on other threads doesn't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(0.25f, 100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
