namespace InformationCollection;

/// <summary>Base of every analytics SDK adapter: a plain object the hub drives.</summary>
public abstract class ICMgrBase
{
    /// <summary>The adapter's own single SDK flag.</summary>
    public abstract IcSdkEnum GetIcSdkEnum();

    public abstract void Init(ICConfigBase iCConfigBase);

    public abstract void SendEvent(string key);

    public abstract void SendEvent(string key, string value);

    public abstract void SendEvent(string eventName, Dictionary<string, string> dict);

    public virtual void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum)
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void Close()
    {
    }

    public virtual void OnApplicationPause(bool pauseStatus)
    {
    }
}
