namespace MirnBasic.Common;

/// <summary>
/// A minimal state machine whose states are objects registered under an identifier; it starts with no
/// current state. Errors go to the framework log (silent unless their channel is enabled). Main thread only.
/// </summary>
public class StateMachine<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, StateBase<TKey>> stateDic = new();
    private StateBase<TKey>? curState;

    /// <summary>The current state's identifier, or the default of TKey when there is none.</summary>
    public TKey? StateId => curState != null ? curState.Id : default;

    /// <summary>The current state, or null.</summary>
    public StateBase<TKey>? CurState => curState;

    /// <summary>
    /// Registers <paramref name="state"/> and sets its <see cref="StateBase{T}.Machine"/>; null is ignored. A taken
    /// identifier logs "StateMachine Contains State:" and the identifier on channel SYS and keeps the first state.
    /// </summary>
    public void AddState(StateBase<TKey>? state)
    {
        if (state == null)
        {
            return;
        }

        if (state.Id is null)
        {
            XDebug.LogError("StateMachine null state id", LogHelper.SYS);
            return;
        }

        if (!stateDic.TryAdd(state.Id, state))
        {
            if (XDebug.Active(LogHelper.SYS))
            {
                XDebug.LogError("StateMachine Contains State:" + state.Id, LogHelper.SYS);
            }

            return;
        }

        state.Machine = this;
    }

    /// <summary>Unregisters <paramref name="state"/> by its identifier; null is ignored.</summary>
    public void RemoveState(StateBase<TKey>? state)
    {
        if (state != null)
        {
            RemoveState(state.Id);
        }
    }

    /// <summary>Unregisters <paramref name="id"/>; when it is current the machine is left with no current state, without <see cref="StateBase{T}.OnEnd"/>. Unknown identifiers are ignored.</summary>
    public void RemoveState(TKey id)
    {
        if (id is null || !stateDic.Remove(id))
        {
            return;
        }

        if (curState != null && EqualityComparer<TKey>.Default.Equals(curState.Id, id))
        {
            curState = null;
        }
    }

    /// <summary>Unregisters every state and leaves no current state, without <see cref="StateBase{T}.OnEnd"/>.</summary>
    public void Clear()
    {
        stateDic.Clear();
        curState = null;
    }

    /// <summary>Runs the current state's <see cref="StateBase{T}.OnUpdate"/>; the owner calls it once per frame.</summary>
    public void OnUpdate() => curState?.OnUpdate();

    /// <summary>
    /// Ends the current state and enters the one under <paramref name="id"/>; the current identifier does nothing, and an
    /// unknown one logs "StateMachine no state:" and the identifier on channel Alder and changes nothing.
    /// </summary>
    public void GoState(TKey id)
    {
        if (id is null || !stateDic.TryGetValue(id, out var next))
        {
            if (XDebug.Active(LogHelper.Alder))
            {
                XDebug.LogError("StateMachine no state:" + id, LogHelper.Alder);
            }

            return;
        }

        // Identifiers are compared by equality: two different ids with equal hashes are different states.
        if (curState != null && EqualityComparer<TKey>.Default.Equals(curState.Id, id))
        {
            return;
        }

        curState?.OnEnd();
        curState = next;
        next.OnEnter();
    }

    /// <summary>Forgets the current state without <see cref="StateBase{T}.OnEnd"/>.</summary>
    public void ResetState() => curState = null;
}
