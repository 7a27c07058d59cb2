/*
 * Times whole window frames of the engine host, then of a bare Raylib loop with the same frame
 * counts, and prints both results with their ratios. Run checks for a display first; RunOurs opens
 * the host, builds the scene and lets TimeFrames do the measuring. The host is disposed when
 * RunOurs returns, so it is gone before the bare loop starts.
 */
using System.Diagnostics;
using System.Globalization;
using Tavo.Engine.Desktop;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>
/// Frame times of the whole window at 540×960 (run it under a virtual screen): our host drawing the
/// benchmark scene, then the bare Raylib loop drawing the same picture; prints median, 99th percentile
/// and their ratio. Arguments: [frames] [screenshot.png].
/// </summary>
internal static class WindowFrameRunner
{
    public static int Run(string[] args)
    {
        // A missing or unparsable first argument gives 600 frames.
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 600;
        const int warmup = 60;
        if (!NativeDisplay.IsAvailable(out var why))
        {
            Console.Error.WriteLine($"window benchmark: no display ({why}); run under xvfb-run");
            return 3;
        }

        EngineLog.Sink = null;
        var ours = RunOurs(warmup, frames, args.Length > 1 ? args[1] : null);
        var bare = BareRaylibLoop.Run(540, 960, warmup, frames);
        Report("tavo window", ours);
        Report("bare raylib", bare);
        Console.WriteLine(FormattableString.Invariant($"ratio (median)  : {Percentile(ours, 0.5) / Percentile(bare, 0.5):0.00}x"));
        Console.WriteLine(FormattableString.Invariant($"ratio (p99)     : {Percentile(ours, 0.99) / Percentile(bare, 0.99):0.00}x"));
        return 0;
    }

    private static double[] RunOurs(int warmup, int frames, string? screenshot)
    {
        // VSync is off so that a frame does not wait for the display refresh. A null host turns
        // into an exception carrying the reported error.
        using var host = DesktopHost.Open(new DesktopHostOptions { TargetFps = 0, VSync = false, Audio = false, Engine = new EngineOptions { Seed = 1 } }, out var error)
            ?? throw new InvalidOperationException(error);
        WindowBenchScene.Build();
        var times = TimeFrames(host, warmup, frames);
        if (screenshot != null)
        {
            // Saved after the timing, so the cost of writing the image lands in no sample.
            host.StepAndSave(screenshot);
        }

        return times;
    }

    private static void Report(string name, double[] times)
    {
        var median = Percentile(times, 0.5);
        Console.WriteLine(FormattableString.Invariant($"{name,-16}: median {median:0.00} ms ({1000.0 / median:0} fps), p99 {Percentile(times, 0.99):0.00} ms over {times.Length} frames"));
    }

    /// <summary>Runs <paramref name="warmup"/> frames, then times each of <paramref name="frames"/> more in milliseconds.</summary>
    internal static double[] TimeFrames(DesktopHost host, int warmup, int frames)
    {
        host.Step(warmup);
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        return times;
    }

    internal static double Percentile(double[] times, double q)
    {
        // Sorts a copy, which leaves the caller's samples in the order they were measured.
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        // Nearest rank: 600 samples at q 0.5 give ceil(300) - 1 = index 299. The clamp keeps q 0
        // at index 0 instead of -1.
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
