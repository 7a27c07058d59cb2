/*
 * Tests that queued analytics survive a hard kill of the game process. The first game gets the
 * address of a port where nothing listens, so its records stay in the queue folder, and it is
 * killed once QueuedIds sees at least four. A server is then started on that same address and the
 * game is run twice more. The server's final count must equal the records left by the kill plus
 * the lines that the restarts added to analytics.jsonl.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Tavo.StudioServer;

namespace Tavo.Game.Tests.Faults;

/// <summary>
/// The headless game with an unreachable studio server is killed outright (SIGKILL) while its analytics
/// wait on disk; the next start, with the server up, sends every record the killed one had queued, once.
/// </summary>
public sealed class AnalyticsKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tavo-analytics-kill-").FullName;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Only the preferences path is passed to the game; the queue folder and analytics.jsonl are
    /// found beside that file, so the processes share them.
    /// </summary>
    private string Queue => Path.Combine(_dir, "analytics-queue");

    [Fact]
    public async Task Records_queued_by_a_killed_game_reach_the_server_once_with_the_next_start()
    {
        // The port is chosen before the server exists, because the killed game and the restarts
        // must all use the same address.
        var port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        using (var game = Start(url, "--autoplay", "--levels", "6"))
        {
            var clock = Stopwatch.StartNew();
            // Polls the disk because the game runs in another process. The loop also ends if the
            // game exits, which the check after it reports as a failure.
            while (QueuedIds().Count < 4 && !game.HasExited)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game queued nothing");
                Thread.Sleep(20);
            }

            Assert.False(game.HasExited, "the game ended before it could be killed");
            game.Kill();
            // Kill does not wait for the process to end, so this must come before the files are
            // read.
            game.WaitForExit();
        }

        // What the killed game left: whole records only (a line it was writing may be torn).
        var left = QueuedIds();
        var fileLines = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl")).Length;

        await using var server = await StudioServerHost.StartAsync(new StudioServerOptions { Urls = url });
        // The first restart delivers the old records; the second would show up in the count if it
        // delivered them again.
        for (var restart = 0; restart < 2; restart++)
        {
            using var next = Start(url, "--frames", "30");
            next.WaitForExit();
            Assert.Equal(0, next.ExitCode);
        }

        // Each restart adds only its own records; the killed game's were sent once, by the first.
        var added = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl")).Length - fileLines;
        Assert.True(added > 0);
        // With 4 records left by the kill and 6 lines added by the restarts, for example, the
        // server must hold 10.
        Assert.Equal(left.Count + added, await server.Analytics.CountAsync());
        Assert.DoesNotContain(Directory.EnumerateFiles(Queue), f => f.EndsWith(".jsonl", StringComparison.Ordinal) || f.EndsWith(".open", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Collects the ids of complete records in the queue files. A missing folder gives an empty
    /// set, and an id found in two files counts once.
    /// </summary>
    private HashSet<string> QueuedIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(Queue))
        {
            return ids;
        }

        foreach (var file in Directory.EnumerateFiles(Queue))
        {
            string[] lines;
            try
            {
                // Sharing read, write and delete lets the game go on writing, renaming or removing
                // the file while it is read here.
                using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                lines = new StreamReader(s).ReadToEnd().Split('\n');
            }
            catch (IOException)
            {
                // Being sealed or locked right now: counted on the next look.
                continue;
            }

            foreach (var line in lines)
            {
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    // A line counts only if it is JSON with a string id. GetProperty throws
                    // KeyNotFoundException when the id is absent and InvalidOperationException
                    // when the root is not an object; both are skipped like a torn line.
                    ids.Add(doc.RootElement.GetProperty("id").GetString()!);
                }
                catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    // Empty or torn.
                }
            }
        }

        return ids;
    }

    private Process Start(string url, params string[] args)
    {
        // Prefers the native executable and falls back to running the dll through dotnet where
        // none was built.
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "tavo.exe" : "tavo");
        var info = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "tavo.dll") } };
        foreach (var a in new[] { "--headless", "--seed", "5", "--prefs", Prefs, "--server", url }.Concat(args))
        {
            info.ArgumentList.Add(a);
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var p = Process.Start(info)!;
        // Redirected output has to be drained, even if it is thrown away: a child blocks once its
        // pipe buffer is full, and the wait for its exit would not end.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port; disposing the listener on return frees it for
        // the server.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
