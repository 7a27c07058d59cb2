/*
 * Writes each adapter call as one line of text into a static list, so that a test can compare the
 * order and arguments of calls as plain strings. The list and the count of instances are shared by
 * the whole process and nothing here resets them, so a test has to do that before it relies on
 * them.
 */
using InformationCollection;

namespace Tavo.Game.Tests.Analytics;

/// <summary>An adapter that notes every call, standing for a second SDK (AppsFlyer).</summary>
public sealed class RecordingAdapter : ICMgrBase
{
    /// <summary>
    /// Spelled out by hand, so a rename of the namespace or the class has to be repeated here.
    /// </summary>
    public const string FullName = "Tavo.Game.Tests.Analytics.RecordingAdapter";

    public static readonly List<string> Calls = new();

    public static int Created { get; set; }

    public RecordingAdapter() => Created++;

    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.AppsFlyer;

    public override void Init(ICConfigBase iCConfigBase) => Calls.Add("Init " + iCConfigBase.ProjectPath);

    public override void SendEvent(string key) => Calls.Add("key " + key);

    public override void SendEvent(string key, string value) => Calls.Add($"kv {key}={value}");

    public override void SendEvent(string eventName, Dictionary<string, string> dict) =>
        Calls.Add($"dict {eventName} " + string.Join(",", dict.Select(p => p.Key + "=" + p.Value)));

    /// <summary>
    /// The price is formatted in the current culture: 0.99 reads "0,99" where the comma is the
    /// decimal sign.
    /// </summary>
    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum) =>
        Calls.Add($"buy {commodityName} {price} {currencyEnum}");

    public override void OnUpdate() => Calls.Add("update");

    public override void Close() => Calls.Add("close");

    public override void OnApplicationPause(bool pauseStatus) => Calls.Add("pause " + pauseStatus);
}
