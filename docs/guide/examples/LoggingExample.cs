/*
 * Captures log lines while two channels are enabled and shows which messages get through.
 */
using Tavo.Engine.Diagnostics;

namespace Tavo.Guide.Examples;

/// <summary>Only the enabled channels reach the log; channels are bits of one mask.</summary>
public static class LoggingExample
{
    public static List<string> Run()
    {
        var lines = new List<string>();
        void Capture(string text, string stack, LogType type) => lines.Add($"{type}: {text}");
        // The event is static, so the finally block must detach the handler or it would keep
        // collecting after Run ends.
        EngineLog.MessageReceivedThreaded += Capture;
        try
        {
            LogHelper.Init();
            XDebug.SetLogActive(LogHelper.Net | LogHelper.SYS);

            XDebug.Log("connected", LogHelper.Net);
            XDebug.Log("hidden", LogHelper.Alder);
            if (XDebug.Active(LogHelper.SYS))
            {
                XDebug.LogWarning("low memory", LogHelper.SYS);
            }

            // Index 5 has no argument, which would make a plain string.Format throw.
            XDebug.LogErrorFormat(LogHelper.Net, "bad {5}", 1);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= Capture;
        }

        return lines;
    }
}
