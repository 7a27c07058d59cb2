using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// Channel-filtered error log of the data facilities: "[name]text" at error level when the channel
/// shares a bit with <see cref="Mask"/> (0, silent, at start).
/// </summary>
internal static class FrameworkLog
{
    public const uint Alder = 1;
    public const uint SYS = 262144;

    public static uint Mask { get; set; }

    public static bool Active(uint channel) => (channel & Mask) != 0;

    public static void Error(string text, uint channel)
    {
        if (Active(channel))
        {
            EngineLog.LogError("[" + Name(channel) + "]" + text);
        }
    }

    private static string Name(uint channel) => channel switch
    {
        Alder => "alder",
        SYS => "sys",
        _ => "NoName",
    };
}
