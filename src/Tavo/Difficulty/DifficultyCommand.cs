using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tavo.Autoplay;

namespace Tavo.Difficulty;

/// <summary>
/// <c>tavo difficulty</c>: every shipped level played by every player over N seeds, each run in a process
/// of its own (the game keeps its state in statics, so one process holds one world), as many at once as
/// the machine has cores. Prints the table and the targets it misses, and writes the plot.
/// <c>tavo difficulty --level N --player P --seed S</c> is one such run, answered with one JSON line.
/// </summary>
public static class DifficultyCommand
{
    public static int Run(TavoOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        if (HumanSkillTable.Shipped.Problems.Count > 0)
        {
            foreach (var p in HumanSkillTable.Shipped.Problems)
            {
                output.WriteLine("difficulty: " + p);
            }

            return Program.ExitFailed;
        }

        if (options.DifficultyLevel is { } level)
        {
            return RunOne(options, level, output);
        }

        var wall = Stopwatch.StartNew();
        var levels = ShippedLevels(out var listError);
        if (levels is null)
        {
            output.WriteLine("difficulty: " + listError);
            return Program.ExitFailed;
        }

        var jobs = new List<(int Level, string Player, int Seed)>();
        for (var l = 1; l <= levels.Count; l++)
        {
            foreach (var player in DifficultyRun.Players)
            {
                for (var seed = 1; seed <= options.Seeds; seed++)
                {
                    jobs.Add((l, player, seed));
                }
            }
        }

        var (results, failures) = RunChildren(jobs);
        var table = new DifficultyTable(levels, options.Seeds, results.OfType<RunResult>());
        table.Write(output);
        output.WriteLine();
        foreach (var f in failures)
        {
            output.WriteLine("difficulty: " + f);
        }

        var misses = table.Misses();
        foreach (var m in misses)
        {
            output.WriteLine("difficulty: target missed: " + m);
        }

        if (misses.Count == 0 && failures.Count == 0)
        {
            output.WriteLine("difficulty: every target met");
        }

        var plot = PlotPath();
        DifficultyPlot.Write(table, plot);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"difficulty: {jobs.Count} runs on {Environment.ProcessorCount} cores in {wall.Elapsed.TotalSeconds:0.0} s; plot written to {plot}"));
        return misses.Count == 0 && failures.Count == 0 ? Program.ExitOk : Program.ExitFailed;
    }

    private static int RunOne(TavoOptions options, int level, TextWriter output)
    {
        string? text = null;
        if (options.LevelFile is { } file)
        {
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                output.WriteLine($"difficulty: --level-file '{file}' cannot be read ({ex.Message})");
                return Program.ExitFailed;
            }
        }

        try
        {
            output.WriteLine(DifficultyRun.Play(level, options.DifficultyPlayer!, options.Seed, text, options.ContentRoot).ToJson());
            return Program.ExitOk;
        }
        catch (ArgumentException ex)
        {
            output.WriteLine($"difficulty: level {level}{(options.LevelFile is null ? string.Empty : $" from '{options.LevelFile}'")}: {ex.Message}");
            return Program.ExitFailed;
        }
    }

    /// <summary>
    /// The command that starts this program again: its own executable, or the .NET host with the program's
    /// assembly when it was started as "dotnet tavo.dll" (or from another host, such as a test runner).
    /// </summary>
    internal static (string File, string[] Arguments) Self()
    {
        var self = Environment.ProcessPath;
        // Found by name beside the program, not by the assembly's location: a native tavo has no assembly file.
        var assembly = Path.Combine(AppContext.BaseDirectory, typeof(DifficultyCommand).Assembly.GetName().Name + ".dll");
        if (self is not null && Path.GetFileNameWithoutExtension(self) == Path.GetFileNameWithoutExtension(assembly))
        {
            return (self, Array.Empty<string>());
        }

        return (Path.GetFileNameWithoutExtension(self) == "dotnet" ? self! : "dotnet", new[] { assembly });
    }

    /// <summary>Plays many runs, each in a child process, as many at once as there are cores; results in the order asked.</summary>
    internal static (RunResult?[] Results, List<string> Failures) RunChildren(IReadOnlyList<(int Level, string Player, int Seed)> jobs)
    {
        var results = new RunResult?[jobs.Count];
        var failures = new ConcurrentQueue<string>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.For(0, jobs.Count, parallel, i =>
        {
            var (level, player, seed) = jobs[i];
            results[i] = RunChild(level, player, seed, out var error);
            if (error is not null)
            {
                failures.Enqueue(error);
            }
        });
        return (results, failures.ToList());
    }

    /// <summary>
    /// One run in a child process of this program; null (and why) when it did not answer with a result.
    /// With <paramref name="levelFile"/> the child plays that template as the level, with <paramref name="contentRoot"/>
    /// it reads that content folder; a cancel ends the child at once.
    /// </summary>
    internal static RunResult? RunChild(int level, string player, int seed, out string? error, string? levelFile = null, string? contentRoot = null, CancellationToken cancel = default)
    {
        if (cancel.IsCancellationRequested)
        {
            error = $"level {level}, {player}, seed {seed}: cancelled";
            return null;
        }

        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var (file, leading) = Self();
        start.FileName = file;
        foreach (var a in leading)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in new[] { "difficulty", "--level", level.ToString(CultureInfo.InvariantCulture), "--player", player, "--seed", seed.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }

        if (levelFile is not null)
        {
            start.ArgumentList.Add("--level-file");
            start.ArgumentList.Add(levelFile);
        }

        if (contentRoot is not null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(contentRoot);
        }

        using var child = Process.Start(start);
        if (child is null)
        {
            error = $"level {level}, {player}, seed {seed}: the run could not be started";
            return null;
        }

        using var stop = cancel.Register(() => Kill(child));

        var log = new ConcurrentQueue<string>();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                log.Enqueue(line);
            }
        };
        child.BeginErrorReadLine();
        var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        child.WaitForExit();
        string? parseError = "no result";
        if (child.ExitCode == Program.ExitOk && lines.Length > 0 && RunResult.Parse(lines[^1], out parseError) is { } result)
        {
            error = null;
            return result;
        }

        // The child's own words (a level that does not load) say more than its exit code.
        var said = lines.Length > 0 && child.ExitCode != Program.ExitOk ? lines[^1] : parseError;
        error = cancel.IsCancellationRequested
            ? $"level {level}, {player}, seed {seed}: cancelled"
            : $"level {level}, {player}, seed {seed}: exit {child.ExitCode}, {said}; {string.Join(" / ", log.TakeLast(3))}";
        return null;
    }

    private static void Kill(Process child)
    {
        try
        {
            child.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
    }

    /// <summary>The labels of the shipped level list, in play order.</summary>
    private static List<string>? ShippedLevels(out string? error)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", TaskListFile.ProjectPath);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var names = doc.RootElement.GetProperty("taskStructs").EnumerateArray()
                .Select(e => e.TryGetProperty("key", out var k) && k.GetString() is { } s ? s : string.Empty)
                .ToList();
            error = names.Count == 0 ? $"{file}: $.taskStructs: expected at least one level" : null;
            return names.Count == 0 ? null : names;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            error = $"{file}: the level list could not be read ({ex.Message})";
            return null;
        }
    }

    /// <summary>docs/difficulty.png of the repository the command runs in (found by walking up to Tavo.slnx), else beside it.</summary>
    private static string PlotPath()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tavo.slnx")))
            {
                return Path.Combine(dir.FullName, "docs", "difficulty.png");
            }
        }

        return Path.GetFullPath("difficulty.png");
    }
}
