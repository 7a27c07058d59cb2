namespace MirnBasic.FSM;

/// <summary>An edge of the graph machine: from a state to another, taken when its condition holds.</summary>
public interface ITransition
{
    /// <summary>The state the transition leaves; a machine with a current state leaves that one, so an any-state transition's <see cref="From"/> is not used.</summary>
    IState? From { get; set; }

    /// <summary>The state the transition enters.</summary>
    IState? To { get; set; }

    /// <summary>The guard, tested on every tick while the transition can apply; null never fires.</summary>
    StateTransitionConditionEventHandle? Condition { get; set; }
}
