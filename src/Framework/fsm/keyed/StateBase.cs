namespace MirnBasic.Common;

/// <summary>A state of a <see cref="StateMachine{TKey}"/>, registered under its <see cref="Id"/>.</summary>
public class StateBase<T>
    where T : notnull
{
    public StateMachine<T>? Machine;
    public T Id;

    public StateBase(T id)
    {
        Id = id;
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnEnd()
    {
    }
}
