using Tavo.Engine.Diagnostics;

namespace MirnBasic.FSM;

/// <summary>
/// A graph of states driven by <see cref="StateUpdate"/>. A machine is a state itself, so machines nest.
/// Every member is virtual. Bad input is ignored or reported on the engine log; only a null <see cref="SwitchState"/> throws.
/// </summary>
public class StateMachine : State, IStateMachine
{
    /// <summary>Backing field of <see cref="Current"/>.</summary>
    protected IState? _current;

    /// <summary>Backing field of <see cref="Default"/>.</summary>
    protected IState? _default;

    /// <summary>Backing list of <see cref="AllStates"/>, in insertion order.</summary>
    protected List<IState> allStates = new();

    /// <summary>Backing list of <see cref="AnyStateTransitions"/>, in insertion order.</summary>
    protected List<ITransition> anyStateTransitions = new();

    /// <summary>A machine named <paramref name="name"/> with no states and no any-state transitions.</summary>
    public StateMachine(string name)
        : base(name)
    {
    }

    /// <inheritdoc/>
    public virtual IState? Current
    {
        get => _current;
        set => _current = value;
    }

    /// <inheritdoc/>
    public virtual IState? Default
    {
        get => _default;
        set => _default = value;
    }

    /// <inheritdoc/>
    public virtual List<IState> AllStates => allStates;

    /// <inheritdoc/>
    public virtual List<ITransition> AnyStateTransitions => anyStateTransitions;

    /// <inheritdoc/>
    public virtual void AddState(IState? s)
    {
        if (s == null || allStates.Contains(s))
        {
            return;
        }

        if (allStates.Count == 0 && _default == null)
        {
            _default = s;
        }

        s.Parent = this;
        allStates.Add(s);
    }

    /// <inheritdoc/>
    public virtual void RemoveState(IState? s)
    {
        if (s == null || ReferenceEquals(s, _current))
        {
            return;
        }

        if (allStates.Remove(s))
        {
            s.Parent = null;
        }
    }

    /// <inheritdoc/>
    public virtual IState? FindStateWithName(string name)
    {
        foreach (var s in allStates)
        {
            if (s.StateName == name)
            {
                return s;
            }
        }

        EngineLog.LogWarning(string.Format("未找到{0}名称的状态", name));
        return null;
    }

    /// <inheritdoc/>
    public virtual void AddAnyStateTransition(ITransition? t)
    {
        if (t == null || anyStateTransitions.Contains(t))
        {
            return;
        }

        anyStateTransitions.Add(t);
    }

    /// <inheritdoc/>
    public virtual void RemoveAnyStateTransition(ITransition? t)
    {
        if (t == null)
        {
            return;
        }

        anyStateTransitions.Remove(t);
    }

    /// <inheritdoc/>
    /// <remarks>Without a <see cref="StateUpdate"/> an error naming the machine is logged and nothing ticks.</remarks>
    public virtual void MachineStart()
    {
        OnStateEnter?.Invoke(null);
        _current ??= _default;
        OnStateUpdate += CheckCurrentTransition;
        OnStateUpdate += CheckAnyStateTransition;
        var ticker = StateUpdate.Ticker(StateName);
        if (ticker != null)
        {
            ticker.updateEvent += OnStateUpdate;
        }

        if (_current != null)
        {
            _current.OnStateEnter?.Invoke(null);
            if (_current.OnStateUpdate != null && ticker != null)
            {
                ticker.updateEvent += _current.OnStateUpdate;
            }
        }
    }

    /// <inheritdoc/>
    public virtual void CheckCurrentTransition()
    {
        if (_current == null)
        {
            return;
        }

        var list = _current.StateTransitions;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Condition != null && t.Condition())
            {
                SwitchState(t);
                return;
            }
        }
    }

    /// <inheritdoc/>
    public virtual void CheckAnyStateTransition()
    {
        for (var i = 0; i < anyStateTransitions.Count; i++)
        {
            var t = anyStateTransitions[i];
            if (t.Condition != null && t.Condition())
            {
                SwitchState(t);
                return;
            }
        }
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentNullException"><paramref name="t"/> is null.</exception>
    public virtual void SwitchState(ITransition t)
    {
        ArgumentNullException.ThrowIfNull(t);
        // The state left is the one the machine is in: an any-state transition's From names no
        // particular state, and exiting it instead would leave the real current state running.
        var from = _current ?? t.From;
        var to = t.To;
        var ticker = StateUpdate.Instance;
        if (from?.OnStateUpdate != null && ticker != null)
        {
            ticker.updateEvent -= from.OnStateUpdate;
        }

        from?.OnStateExit?.Invoke(to);
        _current = to;
        to?.OnStateEnter?.Invoke(from);
        if (to?.OnStateUpdate != null)
        {
            var enter = StateUpdate.Ticker(StateName);
            if (enter != null)
            {
                enter.updateEvent += to.OnStateUpdate;
            }
        }
    }
}
