namespace MirnBasic.FSM;

/// <summary>A named state with enter, update and exit handlers and its outgoing transitions.</summary>
public class State : IState
{
    protected string stateName;
    protected IStateMachine? parent;
    protected StateBaseEventHandle? onStateEnter;
    protected StateBaseEventHandle? onStateExit;
    protected StateEmptyEventHandle? onStateUpdate;
    protected List<ITransition> transitions = new();

    public State(string name)
    {
        stateName = name;
    }

    public virtual string StateName => stateName;

    public virtual StateBaseEventHandle? OnStateEnter
    {
        get => onStateEnter;
        set => onStateEnter = value;
    }

    public virtual StateBaseEventHandle? OnStateExit
    {
        get => onStateExit;
        set => onStateExit = value;
    }

    public virtual StateEmptyEventHandle? OnStateUpdate
    {
        get => onStateUpdate;
        set => onStateUpdate = value;
    }

    public virtual IStateMachine? Parent
    {
        get => parent;
        set => parent = value;
    }

    public virtual List<ITransition> StateTransitions => transitions;

    public virtual void AddTransition(ITransition? t)
    {
        if (t == null || transitions.Contains(t))
        {
            return;
        }

        transitions.Add(t);
    }

    public virtual void RemoveTransition(ITransition? t)
    {
        if (t == null)
        {
            return;
        }

        transitions.Remove(t);
    }

    public override string ToString() => stateName;
}
