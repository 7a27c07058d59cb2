using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace IC.Analytics;

/// <summary>
/// The static front of the Facebook app-events SDK on this platform: a stand-in that initialises on
/// the next frame and records each app event as one JSON line in analytics.jsonl beside the
/// preferences file. Each engine has its own SDK state (<see cref="FacebookSdkSystem"/>).
/// </summary>
public static class FacebookSdk
{
    /// <summary>The SDK of the running engine, or null when no engine runs.</summary>
    public static FacebookSdkSystem? Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return runtime?.GetOrAddSystem(() => new FacebookSdkSystem(runtime));
        }
    }

    /// <summary>True once the running engine's SDK has finished initialising; false while no engine runs.</summary>
    public static bool IsInitialized => Current?.IsInitialized ?? false;

    /// <summary>
    /// Starts initialising; <paramref name="onInitComplete"/> runs on the main thread once ready (a later
    /// frame). <paramref name="onHide"/> and <paramref name="authResponse"/> are not used on this platform.
    /// </summary>
    public static void Init(Action? onInitComplete = null, Action<bool>? onHide = null, string? authResponse = null) =>
        Sdk()?.Init(onInitComplete);

    /// <summary>
    /// Records an app activation; before initialisation, or with no engine running, it is dropped with a
    /// warning.
    /// </summary>
    public static void ActivateApp() => Sdk()?.ActivateApp();

    /// <summary>
    /// Records the app event <paramref name="logEvent"/> with an optional value to sum and parameters; an
    /// empty name, a call before initialisation or one with no engine running is dropped with a warning.
    /// </summary>
    public static void LogAppEvent(string logEvent, float? valueToSum = null, Dictionary<string, object?>? parameters = null) =>
        Sdk()?.LogAppEvent(logEvent, valueToSum, parameters);

    /// <summary>
    /// Records a purchase of <paramref name="logPurchase"/> in <paramref name="currency"/> ("USD" when null or
    /// empty); before initialisation, or with no engine running, it is dropped with a warning.
    /// </summary>
    public static void LogPurchase(float logPurchase, string? currency = null, Dictionary<string, object?>? parameters = null) =>
        Sdk()?.LogPurchase(logPurchase, currency, parameters);

    /// <summary>
    /// Also sends the running engine's records to the studio server at <paramref name="serverUrl"/>, from a
    /// queue on disk (see <see cref="FacebookSdkSystem.SendToServer"/>); with no engine running it is dropped
    /// with a warning.
    /// </summary>
    public static void SendToServer(string serverUrl) => Sdk()?.SendToServer(serverUrl);

    private static FacebookSdkSystem? Sdk()
    {
        var sdk = Current;
        if (sdk is null)
        {
            EngineLog.LogWarning("Facebook SDK: no engine is running; the call is dropped.");
        }

        return sdk;
    }
}
