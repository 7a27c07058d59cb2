namespace MirnBasic.FSM;

/// <summary>Update handler.</summary>
public delegate void StateEmptyEventHandle();
