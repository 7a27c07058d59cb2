namespace InformationCollection;

/// <summary>
/// Base of every analytics SDK adapter: a plain object the hub creates by class name (see
/// <see cref="ICMgrRegistry"/>) and drives on the main thread. A throw from any operation is logged by
/// the hub and does not keep the call from the other adapters.
/// </summary>
public abstract class ICMgrBase
{
    /// <summary>The adapter's own single SDK flag.</summary>
    public abstract IcSdkEnum GetIcSdkEnum();

    /// <summary>Sets the SDK up from its configuration; the hub calls it once, right after creating the adapter.</summary>
    public abstract void Init(ICConfigBase iCConfigBase);

    /// <summary>Delivers the event <paramref name="key"/>, without parameters.</summary>
    public abstract void SendEvent(string key);

    /// <summary>
    /// Delivers the event <paramref name="key"/> with one <paramref name="value"/>; how the value travels is
    /// the SDK's affair.
    /// </summary>
    public abstract void SendEvent(string key, string value);

    /// <summary>
    /// Delivers the event <paramref name="eventName"/> with named string parameters; <paramref name="dict"/>
    /// may be null.
    /// </summary>
    public abstract void SendEvent(string eventName, Dictionary<string, string> dict);

    /// <summary>
    /// A purchase of <paramref name="price"/> in <paramref name="currencyEnum"/>; does nothing unless
    /// overridden.
    /// </summary>
    public virtual void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum)
    {
    }

    /// <summary>Called by the hub once per frame; does nothing unless overridden.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Called when the application quits or the hub is closed; does nothing unless overridden.</summary>
    public virtual void Close()
    {
    }

    /// <summary>Called with true when the application pauses and false when it resumes; does nothing unless overridden.</summary>
    public virtual void OnApplicationPause(bool pauseStatus)
    {
    }
}
