using System.Diagnostics;
using System.Text.Json;

namespace Tavo.Game.Tests.Faults;

/// <summary>
/// The headless game, playing by itself, is killed outright (SIGKILL) at random moments, again and
/// again on the same preferences file: the file always parses and never goes back on gold or level.
/// </summary>
public sealed class KillFaultTests : IDisposable
{
    private const string GoldKey = "Tavo_Gold_";
    private const string LevelKey = "Tavo_CurrentTaskIndex_";
    private const int Runs = 12;

    private readonly string _dir = Directory.CreateTempSubdirectory("tavo-kill-").FullName;

    [Fact]
    public void Killing_the_game_at_random_frames_never_breaks_or_rolls_back_the_preferences()
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var (gold, level) = (0, 0);
        var levelCount = TaskCount();
        var killed = 0;
        for (var run = 0; run < Runs; run++)
        {
            // The last run plays its levels to the end, so the file must show progress whatever the kills did.
            var last = run == Runs - 1;
            var after = last ? 120_000 : random.Next(150, 2500);
            using var game = Start(prefs, run, last ? 2 : 6);
            if (!game.WaitForExit(after))
            {
                game.Kill();
                killed++;
            }

            game.WaitForExit();
            Assert.False(File.Exists(prefs + ".corrupt"), $"seed {seed}, run {run}: a preferences file was set aside as unreadable");
            if (!File.Exists(prefs))
            {
                continue;
            }

            var (g, l) = Read(prefs, $"seed {seed}, run {run}, killed after {after} ms");
            Assert.True(g >= gold, $"seed {seed}, run {run}: gold went back from {gold} to {g}");

            // A win pays its reward and moves one level on (the list starts again after its last entry) in
            // the same frame, so the two always agree: a file that went back or was half-written would not.
            Assert.True(l == (g / UIOver.WinReward) % levelCount, $"seed {seed}, run {run}: level {l} does not match gold {g} (was level {level}, gold {gold})");
            (gold, level) = (g, l);
        }

        Assert.True(killed > 0, "every run ended before it could be killed");
        Assert.True(gold > 0, $"seed {seed}: the bot never won a level");
    }

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    private static Process Start(string prefs, int run, int levels)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "tavo.exe" : "tavo");
        var info = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "tavo.dll") } };
        foreach (var a in new[] { "--headless", "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", (run + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", prefs })
        {
            info.ArgumentList.Add(a);
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static (int Gold, int Level) Read(string path, string when)
    {
        var bytes = File.ReadAllBytes(path);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            var gold = root.TryGetProperty(GoldKey, out var g) ? g.GetInt32() : 0;
            var level = root.TryGetProperty(LevelKey, out var l) ? l.GetInt32() : 0;
            return (gold, level);
        }
        catch (JsonException ex)
        {
            Assert.Fail($"{when}: the preferences file does not parse ({ex.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
            throw;
        }
    }

    private static int TaskCount()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Assets", "DodovAred", "Resources", "Game", "Config", "TaskCfg.asset"));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Array)
            {
                return p.Value.GetArrayLength();
            }
        }

        return 1;
    }
}
