/*
 * Plays the levels one after another in a real window and prints median and 99th-percentile frame
 * times, then names the slowest level. Run writes a small preferences file that picks the level,
 * passes it to RunLevel and turns the returned times into a report line. RunLevel opens a new host
 * and autoplay session for that one level, and also hands back the level count that ends Run's
 * loop.
 */
using System.Globalization;
using Tavo.Engine.Desktop;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>
/// Frame times of the real window while the autoplay bot plays each shipped level (run it under a
/// virtual screen): median and 99th percentile per level. Arguments: [frames per level].
/// </summary>
internal static class LevelWindowRunner
{
    public static int Run(string[] args)
    {
        // Falls back to 1200 frames when the first argument is missing or is not an integer.
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 1200;
        const int warmup = 120;
        if (!NativeDisplay.IsAvailable(out var why))
        {
            Console.Error.WriteLine($"level window benchmark: no display ({why}); run under xvfb-run");
            return 3;
        }

        EngineLog.Sink = null;
        var folder = Directory.CreateTempSubdirectory("tavo-levels-").FullName;
        try
        {
            var slowest = (Level: -1, Median: 0.0, P99: 0.0);
            // The number of levels is known only after a session has run, so the loop has no bound
            // here and leaves at the bottom instead.
            for (var level = 0; ; level++)
            {
                var prefs = Path.Combine(folder, $"level{level}.json");
                File.WriteAllText(prefs, "{ \"Tavo_CurrentTaskIndex_\": " + level.ToString(CultureInfo.InvariantCulture) + " }");
                var times = RunLevel(prefs, warmup, frames, out var levelCount);
                var median = WindowFrameRunner.Percentile(times, 0.5);
                var p99 = WindowFrameRunner.Percentile(times, 0.99);
                Console.WriteLine(FormattableString.Invariant($"level {level + 1,2}: median {median:0.00} ms ({1000.0 / median:0} fps), p99 {p99:0.00} ms over {times.Length} frames"));
                // The strict comparison keeps the earlier level on a tie; level stays zero-based
                // and gets its + 1 only when printed.
                if (median > slowest.Median)
                {
                    slowest = (level, median, p99);
                }

                if (level + 1 >= levelCount)
                {
                    break;
                }
            }

            Console.WriteLine(FormattableString.Invariant($"slowest: level {slowest.Level + 1}, median {slowest.Median:0.00} ms, p99 {slowest.P99:0.00} ms"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] RunLevel(string prefs, int warmup, int frames, out int levelCount)
    {
        using var host = DesktopHost.Open(new DesktopHostOptions
        {
            TargetFps = 0,
            VSync = false,
            Audio = false,
            Engine = new EngineOptions { Seed = 1, PreferencesPath = prefs },
        }, out var error) ?? throw new InvalidOperationException(error);
        var session = new GameSession(host.Runtime, new TavoOptions { Autoplay = true, PrefsPath = prefs, Seed = 1 });
        session.Start();
        var times = WindowFrameRunner.TimeFrames(host, warmup, frames);
        // Read before the session stops. Without a loaded config the count is 1, which makes Run
        // stop after this level.
        levelCount = GameMain.Ins?.taskCfg?.taskStructs.Length ?? 1;
        session.Stop();
        return times;
    }
}
