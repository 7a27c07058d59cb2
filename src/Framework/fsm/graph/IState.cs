namespace MirnBasic.FSM;

/// <summary>
/// A state of the graph machine: a name, enter, exit and update handlers, and its outgoing transitions.
/// <see cref="State"/> implements it; a <see cref="StateMachine"/> is a state too, so machines nest.
/// </summary>
public interface IState
{
    /// <summary>The name <see cref="IStateMachine.FindStateWithName"/> matches.</summary>
    string StateName { get; }

    /// <summary>Runs when the state is entered, with the state being left (null when its machine starts).</summary>
    StateBaseEventHandle? OnStateEnter { get; set; }

    /// <summary>Runs when the state is left, with the state being entered.</summary>
    StateBaseEventHandle? OnStateExit { get; set; }

    /// <summary>Runs on every <see cref="StateUpdate"/> tick while the state is current; set it before the state is entered.</summary>
    StateEmptyEventHandle? OnStateUpdate { get; set; }

    /// <summary>The machine the state was added to; null while it is in none.</summary>
    IStateMachine? Parent { get; set; }

    /// <summary>Outgoing transitions, tested in insertion order; the first whose condition holds is taken.</summary>
    List<ITransition> StateTransitions { get; }

    /// <summary>Appends <paramref name="t"/> to the outgoing transitions; null and a transition already listed are ignored.</summary>
    void AddTransition(ITransition? t);

    /// <summary>Removes <paramref name="t"/>; null and unlisted transitions are ignored.</summary>
    void RemoveTransition(ITransition? t);
}
