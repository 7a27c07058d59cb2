using BenchmarkDotNet.Reports;
using ScottPlot;

namespace Tavo.Bench;

/// <summary>
/// Draws the scaling curves of the benchmark results, ours beside the anchor on the same axes: the
/// gameplay frame against its robots (the anchor is the smallest count's cost per robot, kept
/// constant), one frame of tweens per tween against their count (the anchor is the struct-of-arrays
/// floor), and the physics step against its bodies (the anchor is the raw library). A curve whose
/// results are missing is left out.
/// </summary>
public static class BenchmarkPlot
{
    /// <summary>Writes the three panels side by side to <paramref name="path"/> as a PNG; false when no curve had results.</summary>
    public static bool Save(IReadOnlyList<Summary> summaries, string path)
    {
        var frame = Points(summaries, typeof(GameplayBenchmarks), "Frame", "Robots", 1e-6);
        var tween = Points(summaries, typeof(TweenBenchmarks), "UpdateFrame", "Count", 1.0, perItem: true);
        var floor = Points(summaries, typeof(TweenBenchmarks), "ArraysFloor", "Count", 1.0, perItem: true);
        var wrapper = Points(summaries, typeof(PhysicsBenchmarks), "Step", "Capsules", 1e-6);
        var raw = Points(summaries, typeof(PhysicsBenchmarks), "RawJitter", "Capsules", 1e-6);
        if (frame.Count + tween.Count + floor.Count + wrapper.Count + raw.Count == 0)
        {
            return false;
        }

        var linear = frame.Count == 0 ? frame : frame.Select(p => (p.X, frame[0].Y / frame[0].X * p.X)).ToList();
        var multiplot = new Multiplot();
        multiplot.AddPlots(3);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Columns();
        Panel(multiplot.GetPlot(0), "Gameplay frame", "robots", "ms per frame", ("ours", frame), ("constant cost per robot", linear));
        Panel(multiplot.GetPlot(1), "Tweens, one frame", "tweens", "ns per tween", ("ours", tween), ("struct-of-arrays floor", floor));
        Panel(multiplot.GetPlot(2), "Physics step", "bodies", "ms per step", ("ours", wrapper), ("raw library", raw));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        multiplot.SavePng(path, 1500, 480);
        return true;
    }

    private static void Panel(Plot plot, string title, string x, string y, params (string Name, List<(double X, double Y)> Points)[] curves)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        foreach (var (name, points) in curves)
        {
            if (points.Count == 0)
            {
                continue;
            }

            var scatter = plot.Add.Scatter(points.Select(p => p.X).ToArray(), points.Select(p => p.Y).ToArray());
            scatter.LegendText = name;
            scatter.LineWidth = 2;
            scatter.MarkerSize = 7;
        }

        // Costs start from zero, so the gap between ours and the anchor reads as a ratio.
        plot.Axes.AutoScale();
        plot.Axes.SetLimitsY(0, plot.Axes.GetLimits().Top * 1.05);
        plot.ShowLegend(Alignment.UpperLeft);
    }

    /// <summary>(parameter, median × <paramref name="scale"/>) of one benchmark method, by ascending parameter.</summary>
    private static List<(double X, double Y)> Points(IEnumerable<Summary> summaries, Type type, string method, string parameter, double scale, bool perItem = false)
    {
        var points = new List<(double X, double Y)>();
        foreach (var report in summaries.SelectMany(s => s.Reports))
        {
            var c = report.BenchmarkCase;
            if (c.Descriptor.Type != type || c.Descriptor.WorkloadMethod.Name != method || report.ResultStatistics is not { } stats)
            {
                continue;
            }

            var x = Convert.ToDouble(c.Parameters[parameter], System.Globalization.CultureInfo.InvariantCulture);
            var y = stats.Median * scale;
            points.Add((x, perItem ? y / x : y));
        }

        points.Sort((a, b) => a.X.CompareTo(b.X));
        return points;
    }
}
