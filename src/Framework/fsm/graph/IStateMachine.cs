namespace MirnBasic.FSM;

public interface IStateMachine
{
    IState? Current { get; set; }

    IState? Default { get; set; }

    List<IState> AllStates { get; }

    void AddState(IState? s);

    void RemoveState(IState? s);

    IState? FindStateWithName(string name);

    void MachineStart();

    void CheckCurrentTransition();

    void CheckAnyStateTransition();

    List<ITransition> AnyStateTransitions { get; }

    void AddAnyStateTransition(ITransition? t);

    void RemoveAnyStateTransition(ITransition? t);

    void SwitchState(ITransition t);
}
