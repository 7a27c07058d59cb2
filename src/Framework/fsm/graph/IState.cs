namespace MirnBasic.FSM;

public interface IState
{
    string StateName { get; }

    StateBaseEventHandle? OnStateEnter { get; set; }

    StateBaseEventHandle? OnStateExit { get; set; }

    StateEmptyEventHandle? OnStateUpdate { get; set; }

    IStateMachine? Parent { get; set; }

    List<ITransition> StateTransitions { get; }

    void AddTransition(ITransition? t);

    void RemoveTransition(ITransition? t);
}
