namespace EventDispatchSync;

/// <summary>The process-wide event bus: every call forwards to one <see cref="Dispatcher"/>.</summary>
public static class EventDispatch
{
    private static readonly Dispatcher mDispatcher = new();

    public static bool RegisterReceiver<T>(int subID, Action<T> action) => mDispatcher.RegisterReceiver(subID, action);

    public static void UnRegisterReceiver<T>(int subID, Action<T> action) => mDispatcher.UnRegisterReceiver(subID, action);

    public static void Dispatch<T>(int subID, T data) => mDispatcher.Dispatch(subID, data);

    public static Type? GetType(int varEventID) => mDispatcher.GetType(varEventID);

    public static void Clear() => mDispatcher.Clear();
}
