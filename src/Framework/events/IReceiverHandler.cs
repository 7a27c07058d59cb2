namespace EventDispatchSync;

/// <summary>An object that registers and unregisters its receivers as a group. Nothing in the framework implements it.</summary>
public interface IReceiverHandler
{
    /// <summary>Registers all of the object's receivers on the bus.</summary>
    void RegisterReceiver();

    /// <summary>Unregisters every receiver that <see cref="RegisterReceiver"/> added.</summary>
    void UnRegisterReceiver();
}
