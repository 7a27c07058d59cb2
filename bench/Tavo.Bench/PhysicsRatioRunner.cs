using System.Diagnostics;
using System.Globalization;

namespace Tavo.Bench;

/// <summary>
/// The physics wrapper against the raw library scene of <see cref="PhysicsBenchmarks"/>, steps interleaved in
/// short rounds so that a busy neighbour slows both alike; prints the median step of each and their ratio per
/// body count. Arguments: [rounds] [body counts...].
/// </summary>
internal static class PhysicsRatioRunner
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 40;
        var counts = args.Length > 1 ? args[1..].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 100, 500, 2000 };
        foreach (var count in counts)
        {
            var ours = new PhysicsBenchmarks { Capsules = count };
            var raw = new PhysicsBenchmarks { Capsules = count };
            ours.Setup();
            raw.SetupRaw();
            var perRound = Math.Max(1, 4000 / count);
            var oursTimes = new double[rounds];
            var rawTimes = new double[rounds];
            for (var i = 0; i < rounds; i++)
            {
                rawTimes[i] = Time(() => raw.RawJitter(), perRound);
                oursTimes[i] = Time(() => ours.Step(), perRound);
            }

            ours.Cleanup();
            raw.Cleanup();
            var o = Median(oursTimes);
            var b = Median(rawTimes);
            Console.WriteLine(FormattableString.Invariant($"{count,5} bodies: wrapper {o:0.0} us, raw {b:0.0} us, ratio {o / b:0.00}x"));
        }

        return 0;
    }

    private static double Time(Action step, int steps)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            step();
        }

        return sw.Elapsed.TotalMicroseconds / steps;
    }

    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
