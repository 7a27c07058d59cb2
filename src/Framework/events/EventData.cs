namespace EventDispatchSync;

/// <summary>Base of reusable event payloads: derived types reset their fields in <see cref="Clear"/>.</summary>
public abstract class EventData<T> : SharedValue<T> where T : class, new()
{
    public virtual void Clear()
    {
    }
}
