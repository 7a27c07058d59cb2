namespace MirnBasic.FSM;

/// <summary>Guard of a transition.</summary>
public delegate bool StateTransitionConditionEventHandle();
