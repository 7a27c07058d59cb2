namespace EventDispatchSync;

/// <summary>One shared <typeparamref name="T"/> per closed type for the whole process, made on first read.</summary>
public abstract class SharedValue<T> where T : class, new()
{
    public static T? t;

    public static T sData => t ??= new T();
}
