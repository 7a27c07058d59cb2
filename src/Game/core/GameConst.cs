using System.Globalization;

/// <summary>The game's identity towards the studio's services.</summary>
public static class GameConst
{
    /// <summary>The game's number at the studio's services.</summary>
    public const int GameKind = 19;

    /// <summary>The platform number (<see cref="PlatformID.Google"/>).</summary>
    public const int Platfrom = 1;

    /// <summary>The studio's game-statistics service; the host is a deployment setting.</summary>
    public const string GameDataUrl = "http://127.0.0.1:5180/GameStatic.asmx/GameStaticData";

    // Host and port are deployment settings; {0} kind, {1} platform, {2} platform name.
    private static readonly List<string> __ADCfgUrl = new() { "http://127.0.0.1:5180/Config/{0}/{1}/ADRuleCfg_{2}.json" };

    private static bool __ADCfgUrl__Inited;

    /// <summary>Addresses of the remote ad-rule file, formatted in place on first read.</summary>
    public static List<string> ADCfgUrl
    {
        get
        {
            if (!__ADCfgUrl__Inited)
            {
                __ADCfgUrl__Inited = true;
                for (var i = 0; i < __ADCfgUrl.Count; i++)
                {
                    __ADCfgUrl[i] = string.Format(CultureInfo.InvariantCulture, __ADCfgUrl[i], GameKind, Platfrom, "Android");
                }
            }

            return __ADCfgUrl;
        }
    }
}
