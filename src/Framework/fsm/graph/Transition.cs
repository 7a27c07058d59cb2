namespace MirnBasic.FSM;

/// <summary>An edge of the graph, taken when its condition holds.</summary>
public class Transition : ITransition
{
    private IState? _from;
    private IState? _to;
    private StateTransitionConditionEventHandle? condition;

    public Transition(IState? from, IState? to, StateTransitionConditionEventHandle? condition)
    {
        _from = from;
        _to = to;
        this.condition = condition;
    }

    public IState? From
    {
        get => _from;
        set => _from = value;
    }

    public IState? To
    {
        get => _to;
        set => _to = value;
    }

    public StateTransitionConditionEventHandle? Condition
    {
        get => condition;
        set => condition = value;
    }
}
