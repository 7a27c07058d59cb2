namespace EventDispatchSync;

/// <summary>
/// The process-wide event bus: every call forwards to one <see cref="Dispatcher"/>, made before first use and
/// kept until the process ends. The game's identifiers are its event constant table. Main thread only.
/// </summary>
public static class EventDispatch
{
    private static readonly Dispatcher mDispatcher = new();

    /// <summary>
    /// Adds <paramref name="action"/> under <paramref name="subID"/>; false for null or a repeat. Behaviours register
    /// before their first frame and must unregister when destroyed: the bus keeps calling a dead target.
    /// </summary>
    public static bool RegisterReceiver<T>(int subID, Action<T> action) => mDispatcher.RegisterReceiver(subID, action);

    /// <summary>Removes every registration of <paramref name="action"/> (same function, same target) under <paramref name="subID"/>; unknown ones are ignored.</summary>
    public static void UnRegisterReceiver<T>(int subID, Action<T> action) => mDispatcher.UnRegisterReceiver(subID, action);

    /// <summary>Calls the <typeparamref name="T"/> receivers of <paramref name="subID"/> synchronously, in registration order; none registered does nothing.</summary>
    public static void Dispatch<T>(int subID, T data) => mDispatcher.Dispatch(subID, data);

    /// <summary>The value type recorded for <paramref name="varEventID"/> by its first registration, or null when it has no receivers.</summary>
    public static Type? GetType(int varEventID) => mDispatcher.GetType(varEventID);

    /// <summary>Forgets every receiver and recorded type at once (tests call it between runs).</summary>
    public static void Clear() => mDispatcher.Clear();
}
