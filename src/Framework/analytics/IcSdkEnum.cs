namespace InformationCollection;

/// <summary>Analytics SDKs a call is addressed to; <see cref="All"/> (no flag) means every adapter.</summary>
[Flags]
public enum IcSdkEnum
{
    All = 0,
    ZIV = 1,
    AppsFlyer = 2,
    FacebookAnalytics = 4,
    TalkingData = 8,
    AppsFlyerProcessing = 16,
    ZarudUriro = 32,
    Adjust = 64,
    TalkingDataGame = 128,
    TalkingDataApp = 256,
    Tenjin = 512,
    GameAnalytics = 1024,
    Umeng = 2048,
}
