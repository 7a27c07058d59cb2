/*
 * Checks the keyed StateMachine with int, string and long ids, and the static block manager
 * LogicBlockMgr with the caches its blocks own. Traced states append their callbacks to one shared
 * list, so a single assertion covers which callbacks ran and in what order. Block notes
 * LogicBlockMgr.Parameter at the moment of entry and can start a CacheCenter of its own. States
 * and blocks must be added before a test goes to them, because an unknown target leaves the
 * current one in place.
 */
using MirnBasic.Common;
using Tavo.Game.Tests.Storage;

namespace Tavo.Game.Tests.Framework.Fsm;

public sealed class KeyedStateMachineTests : DataTestBase
{
    private sealed class Traced<T> : StateBase<T>
        where T : notnull
    {
        private readonly List<string> _trace;

        public Traced(T id, List<string> trace)
            : base(id) => _trace = trace;

        public override void OnEnter() => _trace.Add($"enter {Id}");

        public override void OnUpdate() => _trace.Add($"update {Id}");

        public override void OnEnd() => _trace.Add($"end {Id}");
    }

    private sealed class Block : LogicBlockBase
    {
        /// <summary>
        /// Gets one item per entry, so comparing the whole list also checks how often the block was
        /// entered.
        /// </summary>
        public readonly List<object?> Seen = new();

        public Block(string name, bool withCache = false)
            : base(name)
        {
            if (withCache)
            {
                cc = new CacheCenter();
                cc.AddReadyCache(new CacheBase("a"));
                cc.AddReadyCache(new CacheWait("w", 5));
                cc.StartDown();
            }
        }

        public CacheCenter? Cache => cc;

        public override void OnEnter() => Seen.Add(LogicBlockMgr.Parameter);
    }

    private readonly List<string> _trace = new();

    [Fact]
    public void Going_to_another_state_ends_the_old_one_first_and_the_current_one_is_never_re_entered()
    {
        var m = new StateMachine<int>();
        // With int ids, a machine without a current state reports default(int), which is also the
        // id of s0. GoState(0) must still enter s0, so "no state" can't be judged from StateId
        // alone.
        Assert.Equal(0, m.StateId);
        var s0 = new Traced<int>(0, _trace);
        var s1 = new Traced<int>(1, _trace);
        m.AddState(s0);
        m.AddState(s1);
        Assert.Same(m, s0.Machine);
        m.GoState(0);
        // The target is already current, so this call must add neither "end 0" nor a second "enter
        // 0" to the trace.
        m.GoState(0);
        m.OnUpdate();
        m.GoState(1);
        Assert.Equal(new[] { "enter 0", "update 0", "end 0", "enter 1" }, _trace);
        Assert.Equal(1, m.StateId);
    }

    [Fact]
    public void Removing_the_current_state_leaves_none_and_the_next_go_ends_nothing()
    {
        var m = new StateMachine<string>();
        m.AddState(new Traced<string>("a", _trace));
        m.AddState(new Traced<string>("b", _trace));
        m.GoState("a");
        // Removal skips OnEnd: the expected trace holds no "end a", neither here nor when b is
        // entered.
        m.RemoveState("a");
        Assert.Null(m.CurState);
        Assert.Null(m.StateId);
        m.GoState("b");
        // ResetState drops the current state without ending it but keeps it registered, so b can
        // be entered again. That is why "enter b" appears twice with no "end b" between.
        m.ResetState();
        m.GoState("b");
        Assert.Equal(new[] { "enter a", "enter b", "enter b" }, _trace);
    }

    [Fact]
    public void Duplicates_and_unknown_targets_are_reported_and_ignored()
    {
        var m = new StateMachine<string>();
        var first = new Traced<string>("a", _trace);
        var second = new Traced<string>("a", _trace);
        m.AddState(first);
        m.AddState(second);
        // Adding null is ignored silently: the error list at the end holds one line for the
        // duplicate and one for the unknown target, and nothing for this call.
        m.AddState(null);
        Assert.Null(second.Machine);
        m.GoState("a");
        m.GoState("zz");
        Assert.Same(first, m.CurState);
        Assert.Equal(new[] { "[sys]StateMachine Contains State:a", "[alder]StateMachine no state:zz" }, Errors);
    }

    [Fact]
    public void Ids_with_equal_hashes_are_still_different_states()
    {
        // -1 and 0 have the same hash code as longs.
        var m = new StateMachine<long>();
        // long.GetHashCode XORs the low and high 32 bits, so -1 gives 0xFFFFFFFF ^ 0xFFFFFFFF = 0,
        // the hash of 0L. A machine that compared hashes instead of ids would reject the second
        // state as a duplicate, or refuse to leave the first.
        m.AddState(new Traced<long>(-1L, _trace));
        m.AddState(new Traced<long>(0L, _trace));
        Assert.Equal((-1L).GetHashCode(), 0L.GetHashCode());
        m.GoState(-1L);
        m.GoState(0L);
        Assert.Equal(new[] { "enter -1", "end -1", "enter 0" }, _trace);
    }

    [Fact]
    public void A_parameter_is_handed_to_exactly_one_block_entry_and_kept_when_going_to_the_current_block()
    {
        var a = new Block("A");
        var b = new Block("B");
        LogicBlockMgr.AddState(a);
        LogicBlockMgr.AddState(b);
        LogicBlockMgr.Parameter = 7;
        Assert.Same(a, LogicBlockMgr.Goto("A"));
        Assert.Equal(new object?[] { 7 }, a.Seen);
        // Entry uses the parameter up: after a has read 7 the slot is null, so a later block can't
        // receive it by accident.
        Assert.Null(LogicBlockMgr.Parameter);
        LogicBlockMgr.Parameter = "kept";
        // Going to the current block causes no entry, so nothing consumes the parameter and it
        // waits for B.
        Assert.Same(a, LogicBlockMgr.Goto("A"));
        Assert.Equal("kept", LogicBlockMgr.Parameter);
        Assert.Same(b, LogicBlockMgr.Goto("B"));
        Assert.Equal(new object?[] { "kept" }, b.Seen);
        // An unknown name returns the block that stays current, not null.
        Assert.Same(b, LogicBlockMgr.Goto("nowhere"));
        Assert.Same(b, LogicBlockMgr.CurBlock);
    }

    [Fact]
    public void A_block_updates_its_cache_while_current_and_clears_it_when_left()
    {
        var a = new Block("A", withCache: true);
        LogicBlockMgr.AddState(a);
        LogicBlockMgr.AddState(new Block("B"));
        // The cache was started in the constructor, yet nothing is available until the manager has
        // updated the block while it is current.
        Assert.Null(a.GetRes<CacheBase>("a"));
        LogicBlockMgr.Goto("A");
        LogicBlockMgr.OnUpdate();
        Assert.NotNull(a.GetRes<CacheBase>("a"));
        // The name matches but the entry is a plain CacheBase, so asking for it as CacheWait gives
        // null instead of a cast error.
        Assert.Null(a.GetRes<CacheWait>("a"));
        Assert.True(a.HaveCache);

        LogicBlockMgr.Goto("B");
        // The block just left stays in LastCloseBlock until the next manager update, although its
        // cache is already cleared by the time Goto returns.
        Assert.Same(a, LogicBlockMgr.LastCloseBlock);
        Assert.False(a.clearing);
        Assert.False(a.HaveCache);
        Assert.Null(a.GetRes<CacheBase>("a"));
        LogicBlockMgr.OnUpdate();
        Assert.Null(LogicBlockMgr.LastCloseBlock);
        // A block built without a cache answers null instead of throwing.
        Assert.Null(new Block("C").GetRes<CacheBase>("a"));
    }
}
