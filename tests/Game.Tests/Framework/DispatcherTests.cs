/*
 * Pins down how the event bus delivers values, above all when receivers change the bus while it is
 * calling them. A test registers receivers under an integer identifier, dispatches a value and
 * compares the shared call list with the exact order expected. The cases cover removal, addition,
 * clearing, nesting and exceptions during a pass, as well as the value type recorded for an
 * identifier. xUnit builds a new instance per test, so the bus and the list start empty.
 */
using EventDispatchSync;

namespace Tavo.Game.Tests.Framework;

public class DispatcherTests
{
    private readonly Dispatcher _bus = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// Writing a.OnInt creates a new delegate each time, but delegates with the same target and
    /// method are equal. The tests for duplicates and for unregistering rest on that.
    /// </summary>
    private sealed class Probe
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Probe(List<string> calls, string name)
        {
            _calls = calls;
            _name = name;
        }

        public void OnInt(int value) => _calls.Add($"{_name}:{value}");
    }

    [Fact]
    public void Receivers_are_called_in_registration_order_with_the_value()
    {
        var a = new Probe(_calls, "a");
        var b = new Probe(_calls, "b");
        Assert.True(_bus.RegisterReceiver<int>(EventConst.GameStart, a.OnInt));
        Assert.True(_bus.RegisterReceiver<int>(EventConst.GameStart, b.OnInt));

        _bus.Dispatch(EventConst.GameStart, 7);

        Assert.Equal(new[] { "a:7", "b:7" }, _calls);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    [InlineData(2047)]
    [InlineData(2048)]
    [InlineData(1_000_000)]
    public void Any_identifier_publishes_until_cleared(int id)
    {
        var a = new Probe(_calls, "a");
        _bus.RegisterReceiver<int>(id, a.OnInt);
        // The neighbouring identifier has its own receiver, so a mix-up between adjacent
        // identifiers would show as a "next" entry in the list.
        _bus.RegisterReceiver<int>(id + 1, new Probe(_calls, "next").OnInt);
        _bus.Dispatch(id, 1);
        _bus.Clear();
        _bus.Dispatch(id, 2);
        _bus.Dispatch(id + 1, 2);
        // True here proves that Clear forgot the receiver, since one still registered would be
        // refused as a duplicate.
        Assert.True(_bus.RegisterReceiver<int>(id, a.OnInt));
        _bus.Dispatch(id, 3);

        Assert.Equal(new[] { "a:1", "a:3" }, _calls);
    }

    [Fact]
    public void A_duplicate_or_null_is_refused_and_a_recreated_delegate_still_unregisters()
    {
        var a = new Probe(_calls, "a");
        Assert.True(_bus.RegisterReceiver<int>(1, a.OnInt));
        Assert.False(_bus.RegisterReceiver<int>(1, new Action<int>(a.OnInt)));
        Assert.False(_bus.RegisterReceiver<int>(1, null!));

        _bus.Dispatch(1, 1);
        // One entry, not two, confirms that the refused duplicate was not added behind the false
        // result.
        Assert.Single(_calls);

        // Game code builds the unregister callback anew from the same object and method.
        _bus.UnRegisterReceiver<int>(1, a.OnInt);
        _bus.Dispatch(1, 2);
        Assert.Single(_calls);
        Assert.Null(_bus.GetType(1));
    }

    [Fact]
    public void Typed_publish_reaches_only_receivers_of_that_type_and_the_first_type_is_recorded()
    {
        var ints = new List<int>();
        var statuses = new List<SBGameStatus.GameStatus>();
        _bus.RegisterReceiver<int>(100, ints.Add);
        // Both types share identifier 100. The second registration succeeds but leaves the
        // recorded type at int, the first one.
        _bus.RegisterReceiver<SBGameStatus.GameStatus>(100, statuses.Add);

        _bus.Dispatch(100, 3);
        _bus.Dispatch(100, SBGameStatus.GameStatus.Hall);

        Assert.Equal(new[] { 3 }, ints);
        Assert.Equal(new[] { SBGameStatus.GameStatus.Hall }, statuses);
        Assert.Equal(typeof(int), _bus.GetType(100));

        // The record stays while any receiver is left, and goes with the last one.
        _bus.UnRegisterReceiver<int>(100, ints.Add);
        Assert.Equal(typeof(int), _bus.GetType(100));
        _bus.UnRegisterReceiver<SBGameStatus.GameStatus>(100, statuses.Add);
        Assert.Null(_bus.GetType(100));
        _bus.Dispatch(100, 4);
        // The last dispatch found nobody, so the list still holds only the 3 from before.
        Assert.Equal(new[] { 3 }, ints);
    }

    [Fact]
    public void Untyped_publish_of_a_wrong_type_is_a_cast_failure_and_ends_the_pass()
    {
        var ints = new List<int>();
        var strings = new List<string?>();
        _bus.RegisterReceiver<string?>(5, strings.Add);
        _bus.RegisterReceiver<int>(5, ints.Add);

        // The string receiver is first and gets "x". The cast to int then fails for the second
        // one, and the exception reaches the caller of Dispatch.
        Assert.Throws<InvalidCastException>(() => _bus.Dispatch(5, "x", typeof(string)));
        Assert.Equal(new[] { "x" }, strings);
        Assert.Empty(ints);

        // Null goes to reference-type receivers only.
        Assert.Throws<InvalidCastException>(() => _bus.Dispatch(5, null!, typeof(string)));
        Assert.Equal(new[] { "x", null }, strings);
    }

    [Fact]
    public void A_receiver_that_unregisters_itself_does_not_make_the_walk_skip_the_next_one()
    {
        // Declared before it is assigned so that the lambda can capture the variable and
        // unregister the very delegate it runs in.
        Action<int>? self = null;
        self = v =>
        {
            _calls.Add("self");
            _bus.UnRegisterReceiver(9, self!);
        };
        var next = new Probe(_calls, "next");
        _bus.RegisterReceiver(9, self);
        _bus.RegisterReceiver<int>(9, next.OnInt);

        _bus.Dispatch(9, 1);
        _bus.Dispatch(9, 2);

        // Removing the current entry must not shift "next" into the place already visited, or
        // "next:1" would be missing.
        Assert.Equal(new[] { "self", "next:1", "next:2" }, _calls);
    }

    [Fact]
    public void A_receiver_removed_ahead_of_the_walk_is_not_called()
    {
        var later = new Probe(_calls, "later");
        // The first receiver removes the second before the walk gets there, so the second must not
        // see even this dispatch.
        _bus.RegisterReceiver<int>(9, v => _bus.UnRegisterReceiver<int>(9, later.OnInt));
        _bus.RegisterReceiver<int>(9, later.OnInt);

        _bus.Dispatch(9, 1);

        Assert.Empty(_calls);
    }

    [Fact]
    public void A_receiver_registered_during_the_walk_is_called_in_that_pass()
    {
        var added = new Probe(_calls, "added");
        // On the second dispatch this registration is refused as a duplicate, so "added" is still
        // called once per pass.
        _bus.RegisterReceiver<int>(9, v => _bus.RegisterReceiver<int>(9, added.OnInt));

        _bus.Dispatch(9, 1);
        _bus.Dispatch(9, 2);

        Assert.Equal(new[] { "added:1", "added:2" }, _calls);
    }

    [Fact]
    public void Unregistering_and_registering_again_during_the_walk_calls_the_receiver_once()
    {
        Action<int>? churn = null;
        churn = v =>
        {
            _calls.Add("churn:" + v);
            _bus.UnRegisterReceiver(9, churn!);
            _bus.RegisterReceiver(9, churn!);
        };
        _bus.RegisterReceiver(9, churn);
        _bus.RegisterReceiver<int>(9, new Probe(_calls, "b").OnInt);

        _bus.Dispatch(9, 1);
        _bus.Dispatch(9, 2);

        // Registering again must not call churn twice in one pass, and must not move it behind b:
        // in the second pass churn still comes first.
        Assert.Equal(new[] { "churn:1", "b:1", "churn:2", "b:2" }, _calls);
        Assert.Equal(typeof(int), _bus.GetType(9));
    }

    /// <summary>
    /// Dispatch is synchronous, so "inner" lands between the two outer entries and is not queued
    /// until the outer pass ends.
    /// </summary>
    [Fact]
    public void A_nested_publish_runs_to_completion_before_the_outer_walk_goes_on()
    {
        _bus.RegisterReceiver<int>(1, v =>
        {
            _calls.Add("outer-a");
            _bus.Dispatch(2, 0);
        });
        _bus.RegisterReceiver<int>(1, v => _calls.Add("outer-b"));
        _bus.RegisterReceiver<int>(2, v => _calls.Add("inner"));

        _bus.Dispatch(1, 0);

        Assert.Equal(new[] { "outer-a", "inner", "outer-b" }, _calls);
    }

    [Fact]
    public void A_failing_receiver_ends_the_pass_and_leaves_the_bus_usable()
    {
        var victim = new Probe(_calls, "v");
        // Removes a later receiver and then throws, so the pass is cut off with a removal just
        // made. Neither remaining receiver may run.
        _bus.RegisterReceiver<int>(3, v =>
        {
            _bus.UnRegisterReceiver<int>(3, victim.OnInt);
            throw new InvalidOperationException("boom");
        });
        _bus.RegisterReceiver<int>(3, new Probe(_calls, "after").OnInt);
        _bus.RegisterReceiver<int>(3, victim.OnInt);

        Assert.Throws<InvalidOperationException>(() => _bus.Dispatch(3, 1));
        Assert.Empty(_calls);

        // Clear also drops the throwing receiver, so the next dispatch can reach the newly
        // registered victim and must give it only the value 2.
        _bus.Clear();
        Assert.Null(_bus.GetType(3));
        _bus.RegisterReceiver<int>(3, victim.OnInt);
        _bus.Dispatch(3, 2);
        Assert.Equal(new[] { "v:2" }, _calls);
    }

    [Fact]
    public void Clear_during_a_walk_stops_the_remaining_receivers()
    {
        // The clearing receiver runs first, so "late" is still waiting when the registrations
        // vanish and must not be called.
        _bus.RegisterReceiver<int>(4, v => _bus.Clear());
        _bus.RegisterReceiver<int>(4, new Probe(_calls, "late").OnInt);

        _bus.Dispatch(4, 1);

        Assert.Empty(_calls);
        Assert.Null(_bus.GetType(4));
    }

    [Fact]
    public void Publishing_without_receivers_does_nothing()
    {
        // Both publish forms and an unregister on an unknown identifier must pass quietly and
        // leave no type record behind.
        _bus.Dispatch(42, 1);
        _bus.Dispatch(42, (object)1, typeof(int));
        _bus.UnRegisterReceiver<int>(42, v => { });
        Assert.Null(_bus.GetType(42));
    }

    /// <summary>
    /// Passes itself as the type argument, which gives it a static instance separate from that of
    /// any other payload type.
    /// </summary>
    private sealed class Payload : EventData<Payload>
    {
    }

    [Fact]
    public void SharedValue_gives_one_instance_per_type()
    {
        Assert.Same(Payload.sData, Payload.sData);
    }
}
