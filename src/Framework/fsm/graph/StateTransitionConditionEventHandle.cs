namespace MirnBasic.FSM;

/// <summary>Guard of a transition: true takes it. Tested on every tick while the transition can apply.</summary>
public delegate bool StateTransitionConditionEventHandle();
