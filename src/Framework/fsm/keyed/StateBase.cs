namespace MirnBasic.Common;

/// <summary>
/// A state of a <see cref="StateMachine{TKey}"/>, registered under its <see cref="Id"/>. Derive and
/// override the hooks; each does nothing by default.
/// </summary>
public class StateBase<T>
    where T : notnull
{
    /// <summary>The machine the state was added to; null until then.</summary>
    public StateMachine<T>? Machine;

    /// <summary>The identifier the state is registered and reached under.</summary>
    public T Id;

    /// <summary>A state with the identifier <paramref name="id"/>.</summary>
    public StateBase(T id)
    {
        Id = id;
    }

    /// <summary>Runs when <see cref="StateMachine{TKey}.GoState"/> makes this state current.</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Runs on each <see cref="StateMachine{TKey}.OnUpdate"/> while this state is current.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Runs when <see cref="StateMachine{TKey}.GoState"/> leaves this state for another; removing, clearing and resetting skip it.</summary>
    public virtual void OnEnd()
    {
    }
}
