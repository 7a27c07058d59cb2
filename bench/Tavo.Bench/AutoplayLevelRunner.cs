using System.Diagnostics;
using System.Globalization;
using EventDispatchSync;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Bench;

/// <summary>
/// The headless autoplay as the command plays it (fixed 1/60 s frames, the expert bot), timed level by level in
/// the process: each level's frames over its wall time from the end of the level before (the first from the
/// session's start, the hall included), and the whole run as times real time. The session is played once to
/// warm the compiler up, then again for the figures. Arguments: [levels] [seed] [passes].
/// </summary>
internal static class AutoplayLevelRunner
{
    public static int Run(string[] args)
    {
        var levels = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var passes = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        EngineLog.Sink = null;
        var folder = Directory.CreateTempSubdirectory("tavo-autoplay-").FullName;
        try
        {
            Play(Path.Combine(folder, "warm.json"), levels, seed);
            var runs = new List<List<(int Frames, double Seconds)>>();
            for (var pass = 0; pass < passes; pass++)
            {
                runs.Add(Play(Path.Combine(folder, $"pass{pass}.json"), levels, seed));
            }

            // Per level, the least disturbed of the passes (the machine is shared).
            var totalFrames = 0;
            var totalSeconds = 0.0;
            for (var level = 0; level < runs[0].Count; level++)
            {
                var frames = runs[0][level].Frames;
                var seconds = runs.Min(r => r[level].Seconds);
                totalFrames += frames;
                totalSeconds += seconds;
                Console.WriteLine(FormattableString.Invariant($"level {level + 1,2}: {frames,5} frames in {seconds * 1000:0.0} ms = {frames / seconds:0} frames/s ({frames / 60.0 / seconds:0} x real time)"));
            }

            Console.WriteLine(FormattableString.Invariant($"all    : {totalFrames,5} frames in {totalSeconds * 1000:0.0} ms = {totalFrames / totalSeconds:0} frames/s ({totalFrames / 60.0 / totalSeconds:0} x real time), start-up left out"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<(int Frames, double Seconds)> Play(string prefs, int levels, int seed)
    {
        var result = new List<(int Frames, double Seconds)>();
        var options = new TavoOptions { Headless = true, Autoplay = true, Levels = levels, Seed = seed, PrefsPath = prefs };
        using var host = new HeadlessHost(options.ToEngineOptions());
        var session = new GameSession(host.Runtime, options);
        var lastFrame = 0;
        var last = Stopwatch.GetTimestamp();
        Action<GameStatus> onStatus = status =>
        {
            if (status != GameStatus.OverLoading)
            {
                return;
            }

            var now = Stopwatch.GetTimestamp();
            var frame = host.Runtime.Clock.FrameCount;
            result.Add((frame - lastFrame, Stopwatch.GetElapsedTime(last, now).TotalSeconds));
            lastFrame = frame;
            last = now;
        };
        session.Start();
        EventDispatch.RegisterReceiver(EventConst.UpGameStatus, onStatus);
        while (!host.Runtime.QuitRequested)
        {
            host.Step();
        }

        EventDispatch.UnRegisterReceiver(EventConst.UpGameStatus, onStatus);
        session.Stop();
        return result;
    }
}
