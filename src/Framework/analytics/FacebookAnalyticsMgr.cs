using InformationCollection;
using Tavo.Engine.Diagnostics;

namespace IC.Analytics;

/// <summary>
/// Forwards analytics to the Facebook app-events SDK, holding every delivery back until the SDK has
/// initialised; waiting deliveries go out, oldest first, with the first event sent after that.
/// </summary>
public class FacebookAnalyticsMgr : ICMgrBase
{
    public const string PackageNameParameter = "mygame_packagename";

    public readonly List<Action> delayActions = new();

    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.FacebookAnalytics;

    public override void Init(ICConfigBase iCConfigBase) => InitOrActivate();

    public override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            InitOrActivate();
        }
    }

    public override void SendEvent(string key) =>
        SendDetection(() => FacebookSdk.LogAppEvent(key, null, null));

    public override void SendEvent(string key, string value) =>
        SendDetection(() => FacebookSdk.LogAppEvent(key, null, new Dictionary<string, object?> { [key ?? string.Empty] = value }));

    public override void SendEvent(string eventName, Dictionary<string, string> dict)
    {
        // Copied now, so later changes to the caller's map do not reach a held-back event.
        Dictionary<string, object?>? parameters = null;
        if (dict is not null)
        {
            parameters = new Dictionary<string, object?>(dict.Count, StringComparer.Ordinal);
            foreach (var (k, v) in dict)
            {
                parameters[k] = v;
            }
        }

        SendDetection(() => FacebookSdk.LogAppEvent(eventName, null, parameters));
    }

    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum)
    {
        var currency = currencyEnum.ToString();
        SendDetection(() => FacebookSdk.LogPurchase(price, currency, new Dictionary<string, object?> { [PackageNameParameter] = commodityName }));
    }

    private static void InitOrActivate()
    {
        if (FacebookSdk.IsInitialized)
        {
            FacebookSdk.ActivateApp();
        }
        else
        {
            FacebookSdk.Init(FacebookSdk.ActivateApp);
        }
    }

    private void SendDetection(Action action)
    {
        delayActions.Add(action);
        if (!FacebookSdk.IsInitialized)
        {
            return;
        }

        // By index: a delivery that sends again re-entrantly is appended and still runs in order.
        for (var i = 0; i < delayActions.Count; i++)
        {
            try
            {
                delayActions[i]();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }

        delayActions.Clear();
    }
}
