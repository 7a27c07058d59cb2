namespace InformationCollection;

/// <summary>Analytics SDKs a call is addressed to; <see cref="All"/> (no flag) means every adapter.</summary>
[Flags]
public enum IcSdkEnum
{
    /// <summary>Every adapter (no flag set).</summary>
    All = 0,

    /// <summary>The ZIV SDK; the ad center's statistics go here only. No adapter exists.</summary>
    ZIV = 1,

    /// <summary>The AppsFlyer SDK; no adapter exists.</summary>
    AppsFlyer = 2,

    /// <summary>Facebook app events, the one SDK with an adapter (<see cref="IC.Analytics.FacebookAnalyticsMgr"/>).</summary>
    FacebookAnalytics = 4,

    /// <summary>The TalkingData SDK; no adapter exists.</summary>
    TalkingData = 8,

    /// <summary>AppsFlyer's processing service; no adapter exists.</summary>
    AppsFlyerProcessing = 16,

    /// <summary>The ZarudUriro SDK; no adapter exists.</summary>
    ZarudUriro = 32,

    /// <summary>The Adjust SDK; no adapter exists.</summary>
    Adjust = 64,

    /// <summary>TalkingData's game analytics; no adapter exists.</summary>
    TalkingDataGame = 128,

    /// <summary>TalkingData's app analytics; no adapter exists.</summary>
    TalkingDataApp = 256,

    /// <summary>The Tenjin SDK; no adapter exists.</summary>
    Tenjin = 512,

    /// <summary>The GameAnalytics SDK; no adapter exists.</summary>
    GameAnalytics = 1024,

    /// <summary>The Umeng SDK; no adapter exists.</summary>
    Umeng = 2048,
}
