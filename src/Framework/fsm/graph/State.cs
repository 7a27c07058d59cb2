namespace MirnBasic.FSM;

/// <summary>
/// A named state with enter, update and exit handlers and its outgoing transitions. Every member is
/// virtual, so a derived state can replace any of them.
/// </summary>
public class State : IState
{
    /// <summary>Backing field of <see cref="StateName"/>.</summary>
    protected string stateName;

    /// <summary>Backing field of <see cref="Parent"/>.</summary>
    protected IStateMachine? parent;

    /// <summary>Backing field of <see cref="OnStateEnter"/>.</summary>
    protected StateBaseEventHandle? onStateEnter;

    /// <summary>Backing field of <see cref="OnStateExit"/>.</summary>
    protected StateBaseEventHandle? onStateExit;

    /// <summary>Backing field of <see cref="OnStateUpdate"/>.</summary>
    protected StateEmptyEventHandle? onStateUpdate;

    /// <summary>Backing list of <see cref="StateTransitions"/>, in insertion order.</summary>
    protected List<ITransition> transitions = new();

    /// <summary>A state named <paramref name="name"/> with no handlers and no transitions; names are not checked for uniqueness.</summary>
    public State(string name)
    {
        stateName = name;
    }

    /// <inheritdoc/>
    public virtual string StateName => stateName;

    /// <inheritdoc/>
    public virtual StateBaseEventHandle? OnStateEnter
    {
        get => onStateEnter;
        set => onStateEnter = value;
    }

    /// <inheritdoc/>
    public virtual StateBaseEventHandle? OnStateExit
    {
        get => onStateExit;
        set => onStateExit = value;
    }

    /// <inheritdoc/>
    public virtual StateEmptyEventHandle? OnStateUpdate
    {
        get => onStateUpdate;
        set => onStateUpdate = value;
    }

    /// <inheritdoc/>
    public virtual IStateMachine? Parent
    {
        get => parent;
        set => parent = value;
    }

    /// <inheritdoc/>
    public virtual List<ITransition> StateTransitions => transitions;

    /// <inheritdoc/>
    public virtual void AddTransition(ITransition? t)
    {
        if (t == null || transitions.Contains(t))
        {
            return;
        }

        transitions.Add(t);
    }

    /// <inheritdoc/>
    public virtual void RemoveTransition(ITransition? t)
    {
        if (t == null)
        {
            return;
        }

        transitions.Remove(t);
    }

    /// <summary>The state's name.</summary>
    public override string ToString() => stateName;
}
