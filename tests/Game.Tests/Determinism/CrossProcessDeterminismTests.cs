using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tavo.Game.Tests.Determinism;

/// <summary>
/// The same seed and input give the same game in every process, not only within one: recordings made on
/// one run are played back by another, so nothing may depend on timing, hashing or thread scheduling.
/// </summary>
public sealed partial class CrossProcessDeterminismTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tavo-determinism-").FullName;

    [Fact]
    public async Task Separate_processes_with_one_seed_play_the_same_game()
    {
        // Before the physics solved in a fixed order, about every other process drifted within three levels.
        var runs = Enumerable.Range(0, 6).Select(i => RunAsync(i)).ToArray();
        var summaries = await Task.WhenAll(runs);
        for (var i = 1; i < summaries.Length; i++)
        {
            Assert.Equal(summaries[0], summaries[i]);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private async Task<string> RunAsync(int index)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "tavo.exe" : "tavo");
        var info = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "tavo.dll") } };
        var prefs = Path.Combine(_dir, "prefs" + index.ToString(CultureInfo.InvariantCulture) + ".json");
        foreach (var a in new[] { "--headless", "--autoplay", "--levels", "3", "--seed", "5", "--summary", "--prefs", prefs })
        {
            info.ArgumentList.Add(a);
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, $"run {index} exited {p.ExitCode}: {await stderr}");
        var last = stdout.TrimEnd().Split('\n')[^1];

        // Wall-clock figures are the only ones allowed to differ.
        return WallClock().Replace(last, string.Empty);
    }

    [GeneratedRegex(@",""(wall|fps)"":[0-9.eE+-]+")]
    private static partial Regex WallClock();
}
