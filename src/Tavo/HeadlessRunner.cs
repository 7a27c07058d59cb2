using System.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo;

/// <summary>Runs the game without a window: fixed 1/60 s frames as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public static int Run(TavoOptions options)
    {
        var wall = Stopwatch.StartNew();
        using var host = new HeadlessHost(new EngineOptions
        {
            Seed = options.Seed,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            PreferencesPath = options.PrefsPath,
        });
        var session = new GameSession(host.Runtime, options);
        session.Start();
        var stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };

        while (!stop && !host.Runtime.QuitRequested && !session.ShouldStop && (options.Frames is not { } n || host.Frames < n))
        {
            host.Step();
        }

        var summary = session.Summarise(wall.Elapsed.TotalSeconds);
        session.Stop();
        if (options.Summary)
        {
            Console.Out.WriteLine(summary.ToJson());
            Console.Out.Flush();
        }

        return Program.Finish(session);
    }
}
