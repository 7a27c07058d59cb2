namespace MirnBasic.FSM;

/// <summary>
/// A graph of states driven by the <see cref="StateUpdate"/> ticker: built, started once with
/// <see cref="MachineStart"/>, then switched by the transitions whose conditions hold at each tick.
/// </summary>
public interface IStateMachine
{
    /// <summary>The current state, or null; setting it runs no handlers (use <see cref="SwitchState"/>).</summary>
    IState? Current { get; set; }

    /// <summary>The state <see cref="MachineStart"/> enters when none is current: the first state added.</summary>
    IState? Default { get; set; }

    /// <summary>The added states, in insertion order.</summary>
    List<IState> AllStates { get; }

    /// <summary>Adds <paramref name="s"/> and makes this machine its parent; the first state added becomes <see cref="Default"/>. Null and repeats are ignored.</summary>
    void AddState(IState? s);

    /// <summary>Removes <paramref name="s"/> and clears its parent; null, the current state and unknown states are ignored.</summary>
    void RemoveState(IState? s);

    /// <summary>The first added state named <paramref name="name"/>; otherwise warns "未找到{0}名称的状态" on the engine log and returns null.</summary>
    IState? FindStateWithName(string name);

    /// <summary>
    /// Called once, after building: enters the machine and then its current (or default) state, each with no previous
    /// state, and hooks the machine's checks onto the ticker. A <see cref="StateUpdate"/> must be in the scene.
    /// </summary>
    void MachineStart();

    /// <summary>Takes the first transition of the current state whose condition holds; runs on every tick.</summary>
    void CheckCurrentTransition();

    /// <summary>Takes the first any-state transition whose condition holds, even into the current state; runs on every tick after <see cref="CheckCurrentTransition"/>.</summary>
    void CheckAnyStateTransition();

    /// <summary>Transitions that apply from every state, in insertion order.</summary>
    List<ITransition> AnyStateTransitions { get; }

    /// <summary>Appends <paramref name="t"/> to the any-state transitions; null and repeats are ignored.</summary>
    void AddAnyStateTransition(ITransition? t);

    /// <summary>Removes <paramref name="t"/> from the any-state transitions; null and unlisted ones are ignored.</summary>
    void RemoveAnyStateTransition(ITransition? t);

    /// <summary>
    /// Performs <paramref name="t"/>: the state being left loses its update handler from the ticker and its exit handler gets
    /// the state entered; then <see cref="ITransition.To"/> becomes current, its enter handler gets the state left and its update handler joins the ticker.
    /// </summary>
    void SwitchState(ITransition t);
}
