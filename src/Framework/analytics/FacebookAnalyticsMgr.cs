using InformationCollection;
using Tavo.Engine.Diagnostics;

namespace IC.Analytics;

/// <summary>
/// Forwards analytics to the Facebook app-events SDK, holding every delivery back until the SDK has
/// initialised; waiting deliveries go out, oldest first, with the first event sent after that.
/// </summary>
public class FacebookAnalyticsMgr : ICMgrBase
{
    /// <summary>The one parameter of a purchase, carrying the commodity name.</summary>
    public const string PackageNameParameter = "mygame_packagename";

    /// <summary>
    /// Deliveries waiting for the SDK, oldest first; the first event sent once it has initialised runs and
    /// empties them. Nothing bounds the list, and what still waits at quit is lost.
    /// </summary>
    public readonly List<Action> delayActions = new();

    /// <summary>Always <see cref="IcSdkEnum.FacebookAnalytics"/>.</summary>
    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.FacebookAnalytics;

    /// <summary>
    /// Activates the app when the SDK is initialised, else starts initialising with activation as its
    /// completion; the configuration is not read.
    /// </summary>
    public override void Init(ICConfigBase iCConfigBase) => InitOrActivate();

    /// <summary>
    /// On resume (<paramref name="pauseStatus"/> false) activates again as <see cref="Init"/> does; on pause
    /// does nothing.
    /// </summary>
    public override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            InitOrActivate();
        }
    }

    /// <summary>Logs the app event <paramref name="key"/> without parameters, now or once the SDK is ready.</summary>
    public override void SendEvent(string key) =>
        SendDetection(() => FacebookSdk.LogAppEvent(key, null, null));

    /// <summary>
    /// Logs the app event <paramref name="key"/> with one parameter, named like the event, holding
    /// <paramref name="value"/>.
    /// </summary>
    public override void SendEvent(string key, string value) =>
        SendDetection(() => FacebookSdk.LogAppEvent(key, null, new Dictionary<string, object?> { [key ?? string.Empty] = value }));

    /// <summary>
    /// Logs <paramref name="eventName"/> with a copy of <paramref name="dict"/> taken at the call (null: no
    /// parameters).
    /// </summary>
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

    /// <summary>
    /// Logs a purchase of <paramref name="price"/> in the currency named by <paramref name="currencyEnum"/>,
    /// with "mygame_packagename" = <paramref name="commodityName"/>.
    /// </summary>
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
