namespace EventDispatchSync;

/// <summary>One shared <typeparamref name="T"/> per closed type for the whole process, made on first read.</summary>
public abstract class SharedValue<T> where T : class, new()
{
    /// <summary>The shared instance; null until <see cref="sData"/> is first read. Setting it to null makes the next read build a fresh one.</summary>
#pragma warning disable CA2211 // Fixed public field of the shared-value contract: derived payload types may read or replace it.
    public static T? t;
#pragma warning restore CA2211

    /// <summary>The shared instance, made with <typeparamref name="T"/>'s parameterless constructor on first read; every read returns the same object. Not locked.</summary>
    public static T sData => t ??= new T();
}
