namespace MirnBasic.FSM;

/// <summary>
/// An edge of the graph, taken when its condition holds. Add it to its <see cref="From"/> state
/// (<see cref="IState.AddTransition"/>) or to a machine's any-state list.
/// </summary>
public class Transition : ITransition
{
    private IState? _from;
    private IState? _to;
    private StateTransitionConditionEventHandle? condition;

    /// <summary>An edge from <paramref name="from"/> to <paramref name="to"/> guarded by <paramref name="condition"/>; nothing is checked, and a null condition never fires.</summary>
    public Transition(IState? from, IState? to, StateTransitionConditionEventHandle? condition)
    {
        _from = from;
        _to = to;
        this.condition = condition;
    }

    /// <inheritdoc/>
    public IState? From
    {
        get => _from;
        set => _from = value;
    }

    /// <inheritdoc/>
    public IState? To
    {
        get => _to;
        set => _to = value;
    }

    /// <inheritdoc/>
    public StateTransitionConditionEventHandle? Condition
    {
        get => condition;
        set => condition = value;
    }
}
