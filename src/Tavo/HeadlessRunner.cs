/*
 * Plays one session to its end without a window, live or from a recording, and turns the outcome
 * into an exit code. The replay fills in the engine options before the host is built from them,
 * and attaches to the runtime before the session starts. Frames then run until a stop condition
 * holds.
 */
using System.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Replay;

namespace Tavo;

/// <summary>Runs the game without a window: fixed 1/60 s frames as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public static int Run(TavoOptions options)
    {
        var wall = Stopwatch.StartNew();
        if (!ReplaySession.TryPrepare(options, out var replay, out var replayError))
        {
            Console.Error.WriteLine($"tavo: {replayError}");
            return Program.ExitFailed;
        }

        // Declared before the host, so it is disposed after it: the scratch preferences folder
        // outlives the engine that uses it.
        using var replayScope = replay;
        if (replay.OtherBuild != null)
        {
            Console.Error.WriteLine($"tavo: {replay.OtherBuild}");
        }

        var engineOptions = options.ToEngineOptions();
        replay.Configure(engineOptions);
        using var host = new HeadlessHost(engineOptions);
        replay.Attach(host.Runtime);
        var session = new GameSession(host.Runtime, options);
        session.Start();
        var stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the process alive, so the loop ends between frames and the summary and last
            // save still happen.
            e.Cancel = true;
            stop = true;
        };

        while (!stop && !host.Runtime.QuitRequested && (options.Frames is not { } n || host.Frames < n) && !replay.Finished)
        {
            if (replay.IsReplaying)
            {
                host.Runtime.Frame(replay.NextDelta(HeadlessHost.FrameDelta));
            }
            else
            {
                host.Step();
            }
        }

        // Taken before Stop, which tears down the game these figures are read from.
        var summary = session.Summarise(wall.Elapsed.TotalSeconds);
        session.Stop();
        // Divergence wins over truncation; either one fails the run, whatever the bot did.
        var replayFault = replay.Divergence ?? replay.Truncation;
        if (replayFault != null)
        {
            Console.Error.WriteLine($"tavo: {replayFault}");
        }

        if (options.Summary)
        {
            Console.Out.WriteLine(summary.ToJson());
            Console.Out.Flush();
        }

        return replayFault == null ? Program.Finish(session) : Program.ExitFailed;
    }
}
