namespace MirnBasic.Common;

/// <summary>A minimal state machine whose states are objects registered under an identifier.</summary>
public class StateMachine<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, StateBase<TKey>> stateDic = new();
    private StateBase<TKey>? curState;

    /// <summary>The current state's identifier, or the default of TKey when there is none.</summary>
    public TKey? StateId => curState != null ? curState.Id : default;

    public StateBase<TKey>? CurState => curState;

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

    public void RemoveState(StateBase<TKey>? state)
    {
        if (state != null)
        {
            RemoveState(state.Id);
        }
    }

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

    public void Clear()
    {
        stateDic.Clear();
        curState = null;
    }

    public void OnUpdate() => curState?.OnUpdate();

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

    public void ResetState() => curState = null;
}
