/// <summary>The log channels of the framework and the switch that turns them on.</summary>
public static class LogHelper
{
    /// <summary>General purpose.</summary>
    public const uint Alder = 1;

    /// <summary>General purpose.</summary>
    public const uint Birch = 2;

    /// <summary>General purpose: the bits of Alder and Birch together.</summary>
    public const uint Cedar = 3;

    public const uint Net = 65536;

    public const uint CLIENT_HOT = 131072;

    public const uint SYS = 262144;

    public const uint NOLOG = 0;

    public const uint ALLLOG = 4294967295;

    /// <summary>Names the channels and enables all of them.</summary>
    public static void Init()
    {
        XDebug.AddKeyInfo(Alder, "alder");
        XDebug.AddKeyInfo(Birch, "birch");
        XDebug.AddKeyInfo(Cedar, "cedar");
        XDebug.AddKeyInfo(Net, "net");
        XDebug.AddKeyInfo(CLIENT_HOT, "c_hot");
        XDebug.AddKeyInfo(SYS, "sys");
        XDebug.SetLogActive(ALLLOG);
    }

    public static void OnGameOver() => XDebug.SafeReleaseWriteOut();
}
