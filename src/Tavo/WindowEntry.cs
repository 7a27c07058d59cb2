using System.Diagnostics;
using Tavo.Engine.Desktop;
using Tavo.Engine.Hosting;

namespace Tavo;

/// <summary>The window branch of <c>tavo</c>: the game on the start scene in a native window.</summary>
internal static class WindowEntry
{
    public static int Run(TavoOptions options)
    {
        var wall = Stopwatch.StartNew();
        var hostOptions = new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Engine = new EngineOptions
            {
                Seed = options.Seed,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
                PreferencesPath = options.PrefsPath,
            },
        };

        using var host = DesktopHost.Open(hostOptions, out var error);
        if (host == null)
        {
            Console.Error.WriteLine(error);
            return Program.ExitNoDisplay;
        }

        var session = new GameSession(host.Runtime, options);
        session.Start();
        var ok = host.Run(() => session.ShouldStop);
        var summary = session.Summarise(wall.Elapsed.TotalSeconds);
        session.Stop();
        if (options.Summary)
        {
            Console.Out.WriteLine(summary.ToJson());
            Console.Out.Flush();
        }

        return ok ? Program.Finish(session) : Program.ExitFailed;
    }
}
