namespace MirnBasic.FSM;

/// <summary>Enter and exit handler: receives the other state of the switch (null when there is none).</summary>
public delegate void StateBaseEventHandle(IState? state);
