/*
 * Turns benchmark runs into a Markdown table. `RunBenchmarks` yields the summaries, `Rows`
 * flattens them into one record per case with its ratio worked out, and `Format` lays the records
 * out as text. `Run` chains the three, prints the table and saves it, while `BenchmarkReadme`
 * calls the same steps and puts the text into the README. A missing measurement travels as null
 * through the rows and becomes a word or a blank only in `Format`.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tavo.Bench;

/// <summary>
/// "table" mode: runs the chosen benchmarks (all by default) and prints one combined table of name,
/// median, bytes allocated per operation and the ratio to the baseline of its class where it has one.
/// </summary>
public static class BenchmarkTable
{
    /// <summary>Where the combined table is also written, beside BenchmarkDotNet's own reports.</summary>
    public const string FileName = "benchmark-table.md";

    /// <summary>
    /// Returns 0 only when there is at least one row and each row has a median, so a filter that
    /// matches nothing also counts as a failure.
    /// </summary>
    public static int Run(string[] args)
    {
        var summaries = RunBenchmarks(args);
        var rows = Rows(summaries);
        var text = Format(rows);
        Console.WriteLine();
        Console.WriteLine(text);
        // With no summary there is no results folder, and the table goes to the current directory.
        var folder = summaries.FirstOrDefault()?.ResultsDirectoryPath ?? Directory.GetCurrentDirectory();
        // The table is already on the console, so a failed write is reported but leaves the exit
        // code alone.
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, FileName), text);
            Console.WriteLine($"Table written to {Path.Combine(folder, FileName)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The table could not be written to {folder}: {ex.Message}");
        }

        var failed = rows.Count(r => r.Median is null);
        if (failed > 0)
        {
            Console.Error.WriteLine($"{failed} benchmark(s) gave no result; see the log above.");
        }

        return rows.Count == 0 || failed > 0 ? 1 : 0;
    }

    /// <summary>Runs the benchmarks the switches name (all of them when no filter is given).</summary>
    public static List<Summary> RunBenchmarks(string[] args)
    {
        // Without a filter the switcher would stop and ask on the console which benchmarks to run.
        if (!args.Contains("--filter") && !args.Contains("-f"))
        {
            args = args.Concat(new[] { "--filter", "*" }).ToArray();
        }

        // The window frame needs a display; without one it is left out rather than failing the run.
        var config = ManualConfig.Create(DefaultConfig.Instance);
        if (!HasDisplay)
        {
            Console.WriteLine("No display: the window frame benchmark is left out (run under xvfb-run to include it).");
            config.AddFilter(new SimpleFilter(b => b.Descriptor.Type != typeof(WindowBenchmarks)));
        }

        return BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config).ToList();
    }

    /// <summary>Whether the window benchmarks can run here.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>One line per benchmark case, in the order they ran.</summary>
    public static List<Row> Rows(IEnumerable<Summary> summaries)
    {
        var rows = new List<Row>();
        foreach (var summary in summaries)
        {
            foreach (var report in summary.Reports)
            {
                var c = report.BenchmarkCase;
                var median = report.ResultStatistics?.Median;
                long? allocated = report.GcStats.GetBytesAllocatedPerOperation(c);
                double? ratio = null;
                // A baseline is its own reference, so its ratio is 1 without a lookup, or empty
                // when it gave no median.
                if (c.Descriptor.Baseline)
                {
                    ratio = median is null ? null : 1.0;
                }
                else if (median is not null)
                {
                    // The baseline must share class, parameters and job with the case. Matching on
                    // the class alone would compare, say, a run with 1000 items to the baseline
                    // with 100.
                    var baseline = summary.Reports.FirstOrDefault(b =>
                        b.BenchmarkCase.Descriptor.Baseline &&
                        b.BenchmarkCase.Descriptor.Type == c.Descriptor.Type &&
                        b.BenchmarkCase.Parameters.DisplayInfo == c.Parameters.DisplayInfo &&
                        b.BenchmarkCase.Job.DisplayInfo == c.Job.DisplayInfo);
                    // A baseline that failed or measured zero leaves the ratio empty, which also
                    // avoids a division by zero. A median of 150 ns against 100 ns gives 1.50.
                    if (baseline?.ResultStatistics?.Median is > 0 and var b)
                    {
                        ratio = median / b;
                    }
                }

                // The byte count of an unsuccessful report is dropped, so the table shows "?" in
                // place of a misleading number.
                rows.Add(new Row(Name(c), median, report.Success ? allocated : null, ratio));
            }
        }

        return rows;
    }

    /// <summary>
    /// Expects rows in display order and keeps it. A null median prints "failed", a null byte count
    /// "?" and a null ratio nothing.
    /// </summary>
    public static string Format(IReadOnlyList<Row> rows)
    {
        var table = new List<string[]> { new[] { "Benchmark", "Median", "Allocated", "Ratio" } };
        foreach (var r in rows)
        {
            table.Add(new[]
            {
                r.Name,
                r.Median is { } m ? Time(m) : "failed",
                r.Allocated is { } a ? Bytes(a) : "?",
                r.Ratio is { } x ? x.ToString("0.00", CultureInfo.InvariantCulture) : "",
            });
        }

        // The header is row 0 of the table, so a column is never narrower than its title.
        var widths = Enumerable.Range(0, 4).Select(i => table.Max(t => t[i].Length)).ToArray();
        var sb = new StringBuilder();
        for (var n = 0; n < table.Count; n++)
        {
            var t = table[n];
            sb.Append("| ").Append(t[0].PadRight(widths[0])).Append(" | ")
                .Append(t[1].PadLeft(widths[1])).Append(" | ")
                .Append(t[2].PadLeft(widths[2])).Append(" | ")
                .Append(t[3].PadLeft(widths[3])).Append(" |\n");
            // The separator goes right below the header. Its colons right-align the three number
            // columns and take the place of one dash, so the bars stay in line with the other
            // rows.
            if (n == 0)
            {
                sb.Append("|-").Append(new string('-', widths[0])).Append("-|-")
                    .Append(new string('-', widths[1])).Append(":|-")
                    .Append(new string('-', widths[2])).Append(":|-")
                    .Append(new string('-', widths[3])).Append(":|\n");
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Drops the class suffix and the brackets around the parameters: `AnimationBenchmarks.Frame`
    /// with 200 figures becomes "Animation.Frame(Figures=200)".
    /// </summary>
    private static string Name(BenchmarkCase c)
    {
        var type = c.Descriptor.Type.Name;
        if (type.EndsWith("Benchmarks", StringComparison.Ordinal))
        {
            type = type[..^"Benchmarks".Length];
        }

        var name = type + "." + c.Descriptor.WorkloadMethod.Name;
        return c.HasParameters ? $"{name}({c.Parameters.DisplayInfo.Trim('[', ']')})" : name;
    }

    /// <summary>
    /// Takes nanoseconds and picks the first unit whose limit is not reached: 1234 gives "1.23 µs".
    /// The invariant culture keeps the decimal point the same on each machine.
    /// </summary>
    private static string Time(double ns) => ns switch
    {
        < 1_000 => ns.ToString("0.0", CultureInfo.InvariantCulture) + " ns",
        < 1_000_000 => (ns / 1_000).ToString("0.00", CultureInfo.InvariantCulture) + " µs",
        < 1_000_000_000 => (ns / 1_000_000).ToString("0.00", CultureInfo.InvariantCulture) + " ms",
        _ => (ns / 1_000_000_000).ToString("0.00", CultureInfo.InvariantCulture) + " s",
    };

    /// <summary>
    /// Small counts stay exact: 2048 prints as "2048 B", and KB starts at 10,000 bytes. The limits
    /// are decimal but the division is by 1024, so 10,240 gives "10.0 KB" and 10,000,000 gives "9.5
    /// MB".
    /// </summary>
    private static string Bytes(long b) => b switch
    {
        < 10_000 => b.ToString(CultureInfo.InvariantCulture) + " B",
        < 10_000_000 => (b / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => (b / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
    };

    /// <summary>One benchmark case: median in nanoseconds, bytes per operation, ratio to its baseline.</summary>
    public sealed record Row(string Name, double? Median, long? Allocated, double? Ratio);
}
