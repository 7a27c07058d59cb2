namespace EventDispatchSync;

/// <summary>An object that registers and unregisters its receivers as a group.</summary>
public interface IReceiverHandler
{
    void RegisterReceiver();

    void UnRegisterReceiver();
}
