/// <summary>
/// The log channels of the framework and the switch that turns them on. Channels are bits tested against
/// <see cref="XDebug.curState"/>; nothing is logged until <see cref="Init"/> or <see cref="XDebug.SetLogActive"/> runs.
/// </summary>
#pragma warning disable CA1050 // Global namespace: the channels are the game side of the log front, named unqualified by every caller.
public static class LogHelper
{
    /// <summary>General purpose.</summary>
    public const uint Alder = 1;

    /// <summary>General purpose.</summary>
    public const uint Birch = 2;

    /// <summary>General purpose: the bits of Alder and Birch together.</summary>
    public const uint Cedar = 3;

    /// <summary>The message channel's warnings (a refused duplicate listener); named "net".</summary>
    public const uint Net = 65536;

    /// <summary>Named "c_hot"; nothing in the framework logs on it.</summary>
    public const uint CLIENT_HOT = 131072;

    /// <summary>System messages of the ads, the asset cache, the keyed state machine and the UI relays; named "sys".</summary>
    public const uint SYS = 262144;

    /// <summary>No channel: a mask that turns every channel off.</summary>
    public const uint NOLOG = 0;

    /// <summary>Every channel bit: the mask that turns everything on.</summary>
    public const uint ALLLOG = 4294967295;

    /// <summary>Names the six channels and enables all of them. The host calls it once at start-up, if at all; this game does not.</summary>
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

    /// <summary>Releases the file writer attached to <see cref="XDebug.writeout"/>; safe to call with none or twice.</summary>
    public static void OnGameOver() => XDebug.SafeReleaseWriteOut();
}
