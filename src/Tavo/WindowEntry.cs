/*
 * Runs one windowed game from start to exit code. The replay is prepared first, adjusts the engine
 * options before the host opens, and is attached to the runtime before the session starts. The
 * host then runs the frames, the session is summarised and stopped, and the outcome is mapped to
 * an exit code.
 */
using System.Diagnostics;
using Tavo.Engine.Desktop;
using Tavo.Engine.Hosting;
using Tavo.Replay;

namespace Tavo;

/// <summary>The window branch of <c>tavo</c>: the game on the start scene in a native window.</summary>
internal static class WindowEntry
{
    public static int Run(TavoOptions options)
    {
        // Started before any setup, so the summary's wall time includes preparing the replay and
        // opening the window.
        var wall = Stopwatch.StartNew();
        if (!ReplaySession.TryPrepare(options, out var replay, out var replayError))
        {
            Console.Error.WriteLine($"tavo: {replayError}");
            return Program.ExitFailed;
        }

        // Declared before the host, so it is disposed after it.
        using var replayScope = replay;
        // Only a notice: the run goes on.
        if (replay.OtherBuild != null)
        {
            Console.Error.WriteLine($"tavo: {replay.OtherBuild}");
        }

        var hostOptions = new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Engine = options.ToEngineOptions(),
        };
        replay.Configure(hostOptions.Engine);
        if (replay.IsReplaying)
        {
            // While replaying, frame times come from the replay instead of the host's own timing.
            hostOptions.FrameDelta = () => replay.NextDelta(1f / 60f);
        }

        using var host = DesktopHost.Open(hostOptions, out var error);
        if (host == null)
        {
            Console.Error.WriteLine(error);
            return Program.ExitNoDisplay;
        }

        replay.Attach(host.Runtime);
        var session = new GameSession(host.Runtime, options);
        session.Start();
        if (options.Demo == null && !replay.IsReplaying)
        {
            // F2 in the hall opens the level editor over the level shown.
            Editor.EditorHotkey.Install(host.Runtime);
        }

        // OpenEditor is called only for the edit command. The session has already started and has
        // no using scope, so this exit must stop it by hand.
        if (options.Command == "edit" && !Editor.EditorHotkey.OpenEditor(host.Runtime, options.EditLevel, out var editError))
        {
            Console.Error.WriteLine($"tavo: {editError}");
            session.Stop();
            return Program.ExitFailed;
        }
        // The predicate ends the run once the replay is finished; otherwise the host gets none.
        var ok = host.Run(replay.IsReplaying ? () => replay.Finished : null);
        var summary = session.Summarise(wall.Elapsed.TotalSeconds);
        session.Stop();
        // Divergence is reported in preference to truncation, and either one fails a run the host
        // itself counted as good.
        if ((replay.Divergence ?? replay.Truncation) is { } replayFault)
        {
            Console.Error.WriteLine($"tavo: {replayFault}");
            ok = false;
        }

        // Printed for failed runs too, and on standard output, apart from the error lines.
        if (options.Summary)
        {
            Console.Out.WriteLine(summary.ToJson());
            Console.Out.Flush();
        }

        return ok ? Program.Finish(session) : Program.ExitFailed;
    }
}
