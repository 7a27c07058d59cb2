using InformationCollection;
using Tavo.Engine.Diagnostics;

/// <summary>The game's front for analytics: named events with string parameters, to the Facebook adapter.</summary>
#pragma warning disable CA1050 // Global namespace: the game's analytics front, used unqualified like the game's own classes
public class StatisticsManager
{
    public ICMgr? iCMgr;

    public StatisticsManager(ICMgr? iCMgr)
    {
        this.iCMgr = iCMgr;
    }

    public void SendEvent_FB(string str, Dictionary<string, string>? dic)
    {
        if (iCMgr is null || !iCMgr)
        {
            EngineLog.LogWarning($"StatisticsManager: no analytics hub; the event '{str}' is dropped.");
            return;
        }

        iCMgr.SendEvent(str, dic!, IcSdkEnum.FacebookAnalytics);
    }
}
