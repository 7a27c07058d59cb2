namespace MirnBasic.FSM;

public interface ITransition
{
    IState? From { get; set; }

    IState? To { get; set; }

    StateTransitionConditionEventHandle? Condition { get; set; }
}
