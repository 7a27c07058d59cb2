namespace EventDispatchSync;

/// <summary>Base of reusable event payloads: derived types reset their fields in <see cref="Clear"/>.</summary>
public abstract class EventData<T> : SharedValue<T> where T : class, new()
{
    /// <summary>Resets the payload's fields before reuse; does nothing in this base.</summary>
    public virtual void Clear()
    {
    }
}
