namespace MirnBasic.FSM;

/// <summary>Update handler of a state or machine, run on each <see cref="StateUpdate"/> tick; several may be attached and run in attachment order.</summary>
public delegate void StateEmptyEventHandle();
