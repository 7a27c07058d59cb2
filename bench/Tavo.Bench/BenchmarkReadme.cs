using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Reports;

namespace Tavo.Bench;

/// <summary>
/// "readme" mode: runs the benchmarks (with <c>--job short</c> unless a job is given), then rewrites the
/// part of README.md between its two benchmark markers with the machine, the commit, the combined table
/// and the scaling plot, which it draws to docs/. A README without the markers is left as it is.
/// </summary>
public static class BenchmarkReadme
{
    public const string Begin = "<!-- benchmarks:begin -->";
    public const string End = "<!-- benchmarks:end -->";
    public const string PlotPath = "docs/benchmark-scaling.png";

    public static int Run(string[] args)
    {
        var root = FindRoot(Directory.GetCurrentDirectory()) ?? FindRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            Console.Error.WriteLine("readme: no Tavo.slnx above the current folder; run it from the repository.");
            return 1;
        }

        if (!args.Contains("--job") && !args.Contains("-j"))
        {
            args = args.Concat(new[] { "--job", "short" }).ToArray();
        }

        // Read before the run: the results belong to the tree as it was when they were built.
        var commit = Commit(root);
        var summaries = BenchmarkTable.RunBenchmarks(args);
        var rows = BenchmarkTable.Rows(summaries);
        var table = BenchmarkTable.Format(rows);
        Console.WriteLine();
        Console.WriteLine(table);
        var failed = rows.Count(r => r.Median is null);
        if (rows.Count == 0 || failed > 0)
        {
            Console.Error.WriteLine($"readme: {failed} of {rows.Count} benchmark(s) gave no result; the README is left as it is.");
            return 1;
        }

        var plotted = BenchmarkPlot.Save(summaries, Path.Combine(root, PlotPath));
        var readme = Path.Combine(root, "README.md");
        var text = File.ReadAllText(readme);
        var from = text.IndexOf(Begin, StringComparison.Ordinal);
        var to = text.IndexOf(End, StringComparison.Ordinal);
        if (from < 0 || to < from)
        {
            Console.Error.WriteLine($"readme: README.md has no '{Begin}' … '{End}' section; nothing written.");
            return 1;
        }

        var section = Section(summaries, table, string.Join(' ', args), commit, plotted);
        File.WriteAllText(readme, text[..(from + Begin.Length)] + "\n" + section + text[to..]);
        Console.WriteLine($"readme: README.md rewritten{(plotted ? " and " + PlotPath + " drawn" : "")}.");
        return 0;
    }

    private static string Section(IReadOnlyList<Summary> summaries, string table, string switches, string commit, bool plotted)
    {
        var host = summaries.FirstOrDefault()?.HostEnvironmentInfo;
        var lines = host?.ToFormattedString().Take(3).Select(l => l.Trim()).Where(l => l.Length > 0).ToArray() ?? Array.Empty<string>();
        var sb = new StringBuilder();
        sb.Append("Written by `readme ").Append(switches).Append("` at commit ").Append(commit)
            .Append(BenchmarkTable.HasDisplay ? ", under a virtual screen" : ", without a display (no window frame)")
            .Append(", on: ").Append(string.Join("; ", lines)).Append(". The machine is shared with other builds: compare a row with its baseline of the same run.\n\n");
        sb.Append(table);
        if (plotted)
        {
            sb.Append("\nThe scaling curves, ours beside the anchor on the same axes:\n\n");
            sb.Append("![Gameplay frame against robots, tween cost against count, physics step against bodies](").Append(PlotPath).Append(")\n");
        }

        return sb.ToString();
    }

    private static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tavo.slnx")) && File.Exists(Path.Combine(dir.FullName, "README.md")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>The short hash of HEAD, marked when the tree has changes on top of it.</summary>
    private static string Commit(string root)
    {
        var head = Git(root, "rev-parse --short HEAD") ?? "unknown";
        // What this mode writes itself does not count as a change.
        var dirty = Git(root, $"status --porcelain --untracked-files=no -- . :!README.md :!{PlotPath}");
        return string.IsNullOrWhiteSpace(dirty) ? head : head + " (with uncommitted changes)";
    }

    private static string? Git(string root, string arguments)
    {
        try
        {
            using var git = Process.Start(new ProcessStartInfo("git", arguments)
            {
                WorkingDirectory = root,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (git is null)
            {
                return null;
            }

            var output = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
