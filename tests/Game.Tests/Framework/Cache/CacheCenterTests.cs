/*
 * Pins down CacheCenter's queue rules with in-memory items, so no loader or file is involved. The
 * constructor writes finished keys and the mark "<all>" into one list, which keeps their relative
 * order visible. Pump then reports what each OnUpdate call produced, one string per call.
 */
using MirnBasic.Common;
using Tavo.Game.Tests.Storage;

namespace Tavo.Game.Tests.Framework.Cache;

public sealed class CacheCenterTests : DataTestBase
{
    /// <summary>
    /// Counts its own loads and unloads. Passing an error sets it up front, so the item takes the
    /// failure path without a real load.
    /// </summary>
    private sealed class Counting : CacheBase
    {
        public int Loads;
        public int Unloads;

        public Counting(string key, string? error = null)
            : base(key) => Error = error;

        public override void OnLoad() => Loads++;

        public override void OnUnload() => Unloads++;
    }

    private readonly CacheCenter _cc = new();
    private readonly List<string> _events = new();

    public CacheCenterTests()
    {
        _cc.OnCacheDownOver += i => _events.Add(i.Key);
        _cc.OnDownOver += () => _events.Add("<all>");
    }

    private List<string> Pump(int calls)
    {
        var perCall = new List<string>();
        for (var i = 0; i < calls; i++)
        {
            // Clearing before each update drops events left from StartDown or earlier calls, so an
            // empty string means that this call finished nothing.
            _events.Clear();
            _cc.OnUpdate();
            perCall.Add(string.Join(",", _events));
        }

        return perCall;
    }

    [Fact]
    public void An_empty_queue_finishes_inside_StartDown()
    {
        _cc.StartDown();
        Assert.Equal(new[] { "<all>" }, _events);
        // HaveData turns true even when nothing was queued, so it cannot be read as a sign that
        // items are stored.
        Assert.True(_cc.HaveData);
    }

    [Fact]
    public void Items_finish_one_per_update_and_a_wait_holds_the_queue_for_its_frames()
    {
        _cc.AddReadyCache(new Counting("a"));
        _cc.AddReadyCache(new CacheWait("w", 3));
        _cc.StartDown();
        // Added while loading: still taken in turn.
        _cc.AddReadyCache(new Counting("b"));
        Assert.Null(_cc.Get("a"));
        // The wait of 3 takes calls 2 to 4 and reports on the last of them. The end mark comes in
        // the same call as the last item, and the sixth call stays silent.
        Assert.Equal(new[] { "a", "", "", "w", "b,<all>", "" }, Pump(6));
        Assert.IsType<Counting>(_cc.Get("b"));
    }

    [Fact]
    public void A_failed_item_is_stored_and_logged_and_a_duplicate_key_replaces_the_earlier_item()
    {
        var first = new Counting("k");
        var failed = new Counting("bad", "no asset");
        var second = new Counting("k");
        _cc.AddReadyCache(first);
        _cc.AddReadyCache(failed);
        _cc.AddReadyCache(second);
        _cc.StartDown();
        Pump(3);
        Assert.Same(second, _cc.Get("k"));
        Assert.Same(failed, _cc.Get("bad"));
        // The order follows the queue: bad is logged on the second update, the repeated k on the
        // third.
        Assert.Equal(new[] { "[sys]no asset:bad", "[sys]CacheCenter Have Data:k" }, Errors);

        var cleared = 0;
        _cc.Clear(() => cleared++);
        Assert.Equal(1, cleared);
        // By the end of Clear, the replaced item and its successor have each been unloaded once.
        // The failed item was stored but is not unloaded.
        Assert.Equal((1, 0, 1), (first.Unloads, failed.Unloads, second.Unloads));
        Assert.False(_cc.HaveData);
        Assert.Null(_cc.Get("k"));
    }

    [Fact]
    public void Starting_twice_is_refused_until_Clear_after_which_a_refilled_queue_runs_again()
    {
        _cc.AddReadyCache(new Counting("a"));
        _cc.StartDown();
        // The second start only logs an error; Clear is what makes the next StartDown acceptable.
        _cc.StartDown();
        Assert.Equal(new[] { "[sys]CacheCenter Have Data" }, Errors);
        Pump(1);
        _cc.Clear(null);
        var again = new Counting("c");
        _cc.AddReadyCache(again);
        _cc.StartDown();
        Assert.Equal(new[] { "c,<all>" }, Pump(1));
        Assert.Equal(1, again.Loads);
    }

    [Fact]
    public void Clearing_mid_load_drops_the_item_in_flight()
    {
        _cc.AddReadyCache(new CacheWait("w", 5));
        _cc.StartDown();
        _cc.Clear(null);
        // After Clear, neither the dropped wait nor the end mark may appear in later updates.
        Assert.Equal(new[] { "", "" }, Pump(2));
    }
}
