/*
 * Checks the state machine through the order of its callbacks. States write their enter, exit and
 * update calls into one trace, a ticker component in the scene drives the started machines, and
 * each test compares the trace after a known number of ticks. Conditions are closures over local
 * flags, so a test flips a flag and ticks to make a transition fire. The later tests cover the
 * parameter store, the keyboard demo and the memory use of steady ticks.
 */
using MirnBasic.FSM;
using Tavo.Engine.Input;
using Tavo.Game.Tests.Storage;

namespace Tavo.Game.Tests.Framework.Fsm;

public sealed class GraphStateMachineTests : DataTestBase
{
    private readonly List<string> _trace = new();

    /// <summary>
    /// Records the neighbouring state with each enter and exit, and writes "-" when there is none,
    /// as on the first entry.
    /// </summary>
    private State Traced(string name, bool withUpdate = true)
    {
        var s = new State(name);
        s.OnStateEnter += prev => _trace.Add($"enter {name} from {prev?.StateName ?? "-"}");
        s.OnStateExit += next => _trace.Add($"exit {name} to {next?.StateName ?? "-"}");
        if (withUpdate)
        {
            s.OnStateUpdate += () => _trace.Add($"update {name}");
        }

        return s;
    }

    /// <summary>
    /// Has to exist before MachineStart. Without a ticker the machine logs an error, as a later
    /// test shows.
    /// </summary>
    private StateUpdate AddTicker() => Create("StateUpdate").AddComponent<StateUpdate>();

    [Fact]
    public void The_first_state_added_is_entered_at_start_with_no_previous_state_and_updates_each_tick()
    {
        AddTicker();
        var m = new StateMachine("m");
        var a = Traced("a");
        m.AddState(a);
        m.AddState(Traced("b"));
        Assert.Same(a, m.Default);
        Assert.Same(m, a.Parent);
        m.MachineStart();
        // MachineStart enters the default state at once. Updates come only with the ticks that
        // follow.
        Assert.Equal(new[] { "enter a from -" }, _trace);
        Tick(2);
        Assert.Equal(new[] { "enter a from -", "update a", "update a" }, _trace);
    }

    [Fact]
    public void Of_two_true_transitions_only_the_first_added_fires_and_the_left_state_updates_in_that_tick()
    {
        AddTicker();
        var m = new StateMachine("m");
        var a = Traced("a");
        var b = Traced("b");
        var c = Traced("c");
        m.AddState(a);
        m.AddState(b);
        m.AddState(c);
        var go = false;
        var toB = new Transition(a, b, () => go);
        a.AddTransition(toB);
        // Adds the same transition a second time on purpose. The list must keep it once.
        a.AddTransition(toB);
        a.AddTransition(new Transition(a, c, () => go));
        Assert.Single(a.StateTransitions, t => t == toB);
        m.MachineStart();
        Tick();
        // Drops the start-up lines, so the next assertion sees only the tick in which the flag is
        // set.
        _trace.Clear();
        go = true;
        Tick();
        // The machine's checks run first; the left state still gets this tick's update.
        Assert.Equal(new[] { "exit a to b", "enter b from a", "update a" }, _trace);
        Tick();
        // b was entered during the previous tick, and its own updates begin with this one.
        Assert.Equal("update b", _trace[^1]);
        Assert.Same(b, m.Current);
    }

    [Fact]
    public void An_any_state_transition_exits_the_state_the_machine_is_actually_in()
    {
        AddTicker();
        var m = new StateMachine("m");
        var a = Traced("a");
        var b = Traced("b");
        var dead = Traced("dead");
        m.AddState(a);
        m.AddState(b);
        m.AddState(dead);
        var toB = false;
        var die = false;
        a.AddTransition(new Transition(a, b, () => toB));
        // Built from a, as one might: it must still leave b when b is current.
        m.AddAnyStateTransition(new Transition(a, dead, () => die));
        m.MachineStart();
        toB = true;
        // The first tick moves from a to b and the second lets b update, so b is well settled when
        // the any-state transition fires.
        Tick(2);
        _trace.Clear();
        die = true;
        Tick();
        Assert.Equal(new[] { "exit b to dead", "enter dead from b", "update b" }, _trace);
        _trace.Clear();
        Tick();
        // b's update was detached; the any-state transition fires again although dead is current.
        Assert.Equal(new[] { "exit dead to dead", "enter dead from dead", "update dead" }, _trace);
    }

    [Fact]
    public void The_current_state_cannot_be_removed_and_lookups_of_absent_names_warn()
    {
        var m = new StateMachine("m");
        var a = Traced("a");
        var b = Traced("b");
        m.AddState(a);
        m.AddState(b);
        // A null state must be ignored without an exception.
        m.AddState(null);
        Create("StateUpdate").AddComponent<StateUpdate>();
        m.MachineStart();
        // a is current and stays in the machine. b is idle, so it can be removed and loses its
        // parent.
        m.RemoveState(a);
        Assert.Contains(a, m.AllStates);
        m.RemoveState(b);
        Assert.DoesNotContain(b, m.AllStates);
        Assert.Null(b.Parent);
        Assert.Same(a, m.FindStateWithName("a"));
        Assert.Null(m.FindStateWithName("zz"));
        // The warning says that no state named zz was found.
        Assert.Contains("未找到zz名称的状态", Warnings);
    }

    [Fact]
    public void A_machine_without_a_ticker_says_so_instead_of_crashing()
    {
        var m = new StateMachine("lonely");
        m.AddState(Traced("a"));
        m.MachineStart();
        Assert.Contains(Errors, e => e.Contains("lonely", StringComparison.Ordinal));
        // The first state is entered even without a ticker. Only the updates are missing.
        Assert.Equal(new[] { "enter a from -" }, _trace);
    }

    [Fact]
    public void A_ticker_with_an_interval_ticks_in_scaled_game_time()
    {
        var ticker = AddTicker();
        ticker.stateDeltaTime = 0.5f;
        var m = new StateMachine("m");
        m.AddState(Traced("a"));
        m.MachineStart();
        // Armed at 0.25 s (the first frame), so ticks land at 0.75 s and 1.25 s.
        Step(0.25f, 5);
        // Five steps of 0.25 s reach 1.25 s, just far enough for the second tick.
        Assert.Equal(2, _trace.Count(t => t == "update a"));
        // At time scale zero the eight further steps add no game time, so the count must stay at
        // 2.
        Runtime.Clock.TimeScale = 0f;
        Step(0.25f, 8);
        Assert.Equal(2, _trace.Count(t => t == "update a"));
    }

    [Fact]
    public void Parameters_warn_on_missing_and_duplicate_names_and_keep_their_values()
    {
        var p = ParameterManager.Instance;
        p.SetBool("b", true);
        // Setting an unknown name only warns and does not create it, so the value read back is
        // null.
        Assert.Null(p.GetBool("b"));
        p.AddBool("b", false);
        p.AddBool("b", true);
        // The refused second add must not overwrite the first value, so b stays false.
        Assert.False(p.GetBool("b"));
        p.AddInt("i", 3);
        p.SetInt("i", 4);
        Assert.Equal(4, p.GetInt("i"));
        p.RemoveInt("i");
        p.RemoveInt("i");
        p.RemoveBool("");
        Assert.Null(p.GetInt("i"));
        // The list is complete and in order, so the calls that succeed must log nothing. The empty
        // name has a message of its own.
        Assert.Equal(
            new[]
            {
                "没有名称为b的bool参数,请先添加",
                "没有名称为b的bool参数,返回null",
                "已包含名称为b的bool参数,无法添加",
                "没有名称为i的int参数,无法移除",
                "参数名称不能为空",
                "没有名称为i的int参数,返回null",
            },
            Warnings);
    }

    [Fact]
    public void The_demo_drops_to_paused_while_space_is_held_and_returns_on_release()
    {
        AddTicker();
        Create("FSMDemo").AddComponent<FSMDemo>();
        // Space goes down in frame 3 and up in frame 6. The first three ticks pass before the
        // press, and the next six cover the press, the hold and the release.
        Host.Input.KeyDown(3, KeyCode.Space);
        Host.Input.KeyUp(6, KeyCode.Space);
        Tick(3);
        var lines = new List<string>();
        // Removes the lines of the running start state, so the list begins with the frame of the
        // key press.
        Logs.Clear();
        Tick(6);
        lines.AddRange(Logs.Where(l => l.Type == Tavo.Engine.Diagnostics.LogType.Log).Select(l => l.Text));
        // The frame of the press logs leave, enter and one last update of the state just left. Two
        // paused updates follow, the release logs the same three steps the other way round, and
        // two updates of the start state end the list.
        Assert.Equal(
            new[]
            {
                "离开游戏开始状态", "进入游戏暂停状态", "在游戏开始状态中更新",
                "在游戏暂停状态中更新", "在游戏暂停状态中更新",
                "离开游戏暂停状态", "进入游戏开始状态", "在游戏暂停状态中更新",
                "在游戏开始状态中更新", "在游戏开始状态中更新",
            },
            lines);
    }

    [Fact]
    public void Steady_ticks_of_machines_logic_blocks_and_caches_allocate_nothing()
    {
        AddTicker();
        var p = ParameterManager.Instance;
        p.AddBool("go", false);
        var updates = 0;
        var m = new StateMachine("m");
        var a = new State("a");
        var b = new State("b");
        a.OnStateUpdate += () => updates++;
        b.OnStateUpdate += () => updates--;
        // GetBool returns a nullable value, so "is true" also treats a missing parameter as false.
        a.AddTransition(new Transition(a, b, () => p.GetBool("go") is true));
        m.AddState(a);
        m.AddState(b);
        m.MachineStart();

        var block = new MirnBasic.Common.LogicBlockBase("block");
        MirnBasic.Common.LogicBlockMgr.AddState(block);
        MirnBasic.Common.LogicBlockMgr.Goto("block");
        var cache = new MirnBasic.Common.CacheCenter();
        cache.AddReadyCache(new MirnBasic.Common.CacheWait("w", 1_000_000));
        cache.StartDown();

        // Warm-up: first-time work such as JIT compilation and lazy set-up should be over before
        // the counter is read.
        Tick(10);
        // Counts bytes allocated by this thread only, so other tests running in parallel do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Tick();
            MirnBasic.Common.LogicBlockMgr.OnUpdate();
            cache.OnUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 10 warm-up ticks and the 200 measured ones each add 1. State b would subtract, so
        // 210 also shows that the machine never left a.
        Assert.Equal(210, updates);
        Assert.Empty(Warnings);
    }
}
