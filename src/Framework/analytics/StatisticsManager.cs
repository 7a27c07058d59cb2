using InformationCollection;
using Tavo.Engine.Diagnostics;

/// <summary>The game's front for analytics: named events with string parameters, to the Facebook adapter.</summary>
#pragma warning disable CA1050 // Global namespace: the game's analytics front, used unqualified like the game's own classes
public class StatisticsManager
{
    /// <summary>The hub events go to, not owned; while it is null or destroyed, events are dropped with a warning.</summary>
    public ICMgr? iCMgr;

    /// <summary>A front over <paramref name="iCMgr"/>; the game entry makes it right after the hub.</summary>
    public StatisticsManager(ICMgr? iCMgr)
    {
        this.iCMgr = iCMgr;
    }

    /// <summary>
    /// Sends the event <paramref name="str"/> with the string parameters <paramref name="dic"/> (may be null)
    /// to the Facebook adapter only; the play and result screens send "GameStart" and "GameEnd" with "Level".
    /// </summary>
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
