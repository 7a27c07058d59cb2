using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Tavo.StudioServer;

namespace Tavo.Browser.Tests;

/// <summary>
/// A studio server on a free port, three headless levels of the real game played against it, and the
/// dashboard in a real (headless) Chromium: what the game logged is what the funnel shows.
/// </summary>
public sealed class DashboardBrowserTests : IAsyncLifetime
{
    private const string Token = "browser-test-token-5f2c9a7e41";
    private const string Nick = "Ann <3 & Co";
    private const double Score = 4321;

    private readonly string _scratch = Directory.CreateTempSubdirectory("tavo-browser-").FullName;
    private StudioServerHost _server = null!;

    public async Task InitializeAsync() => _server = await StudioServerHost.StartAsync(new StudioServerOptions { DashboardToken = Token });

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_scratch, recursive: true);
    }

    [SkippableFact]
    public async Task Three_headless_levels_fill_the_funnel_the_board_shows_the_score_and_a_wrong_token_sees_nothing()
    {
        var chromium = SystemChromium.Require();
        await SubmitScores();
        var adRecords = await SubmitAdStatistics();
        var (won, levels) = PlayThreeLevels(adRecords);
        Assert.Equal(3, levels.Sum(l => l.Value.Starts));
        Assert.Equal(won, levels.Sum(l => l.Value.Wins));

        // Never a download: the system's browser or nothing.
        Environment.SetEnvironmentVariable("PLAYWRIGHT_SKIP_BROWSER_DOWNLOAD", "1");
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = Environment.IsPrivilegedProcess ? ["--no-sandbox"] : [],
        });
        var dashboard = _server.Url + "dashboard";

        // No token, then a wrong one: 401, a page that says why, and none of the data.
        var stranger = await browser.NewPageAsync();
        foreach (var address in new[] { dashboard, dashboard + "?token=not-the-token-0000000000" })
        {
            var locked = await stranger.GotoAsync(address);
            Assert.Equal(401, locked!.Status);
            Assert.True(await stranger.Locator("#locked").IsVisibleAsync());
            Assert.Equal(0, await stranger.Locator("tr[data-level]").CountAsync());
            Assert.DoesNotContain(Nick, await stranger.ContentAsync(), StringComparison.Ordinal);
        }

        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });
        var page = await context.NewPageAsync();
        var first = await page.GotoAsync(dashboard + "?token=" + Token);
        Assert.Equal(200, first!.Status);
        // The token left the address; the cookie carries the visit on.
        Assert.Equal(dashboard, page.Url);
        var cookie = (await context.CookiesAsync()).Single();
        Assert.Equal((true, SameSiteAttribute.Strict), (cookie.HttpOnly, cookie.SameSite));

        foreach (var (level, (starts, wins)) in levels)
        {
            var row = page.Locator($"#funnel tr[data-level=\"{level}\"]");
            Assert.Equal(starts.ToString(CultureInfo.InvariantCulture), await row.Locator("td.starts").InnerTextAsync());
            Assert.Equal(wins.ToString(CultureInfo.InvariantCulture), await row.Locator("td.wins").InnerTextAsync());
        }

        Assert.Equal(levels.Count, await page.Locator("#funnel tr[data-level]").CountAsync());
        // The game and the build with adverts.
        Assert.Equal("2", await page.Locator("#tile-devices .tile-value").InnerTextAsync());
        var rewarded = page.Locator("#ads tbody tr", new PageLocatorOptions { HasText = "rewarded" });
        Assert.Contains("ADMOB", await rewarded.InnerTextAsync(), StringComparison.Ordinal);
        Assert.Equal(3, await page.Locator("#ads tbody tr").CountAsync());

        var score = page.Locator("#boards .board[data-board=\"1\"] table.top tr", new PageLocatorOptions { HasText = Nick });
        Assert.Equal(Score.ToString(CultureInfo.InvariantCulture), await score.Locator("td.score").InnerTextAsync());
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = ScreenshotPath(), FullPage = true });

        // The search finds the player by part of the name, in any case.
        await page.FillAsync("input[name=q]", "ann <");
        await page.ClickAsync(".search button");
        await page.WaitForURLAsync("**/dashboard?q=*");
        var found = page.Locator("#boards .board[data-board=\"1\"] table.found tr", new PageLocatorOptions { HasText = Nick });
        Assert.Equal("1", await found.Locator("td.rank").InnerTextAsync());
    }

    /// <summary>Scores as the game's client sends them: the leaderboard message through the shipped byte map.</summary>
    private async Task SubmitScores()
    {
        using var http = new HttpClient();
        (string Nick, double Num)[] players = [(Nick, Score), ("Milo", 3980), ("Ruby", 2875), ("Kiri", 1210)];
        for (var i = 0; i < players.Length; i++)
        {
            var json = JsonSerializer.Serialize(new { KindID = 19, Machine = "browser-" + i, NickName = players[i].Nick, RankType = 1, Num = players[i].Num });
            using var content = new ByteArrayContent(Encode(json));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var r = await http.PostAsync(_server.Url + "20005", content);
            Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// The ad statistics a build with adverts sends (the game itself shows none): a rewarded advert, an
    /// interstitial and a banner, each through load, loaded and play, as the ad center names them.
    /// </summary>
    private async Task<int> SubmitAdStatistics()
    {
        var now = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        (string Network, string Placement)[] adverts = [("ADMOB", "rewarded"), ("Mintegral", "interstitial"), ("ADMOB", "banner")];
        var events = adverts.SelectMany(a => new[] { "load", "loaded", "play" }.Select(state => new
        {
            id = Guid.NewGuid().ToString("N"),
            time = now,
            kind = "event",
            name = "AdEvent",
            parameters = new Dictionary<string, string> { ["Network"] = a.Network, ["Placement"] = a.Placement, ["Unit"] = a.Placement + "-1", ["State"] = state },
        })).ToArray();
        using var http = new HttpClient();
        using var body = new StringContent(JsonSerializer.Serialize(new { device = "ads-build-1", package = "com.tavo.game", events }), Encoding.UTF8, "application/json");
        using var r = await http.PostAsync(_server.Url + "analytics/events", body);
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        return events.Length;
    }

    /// <summary>
    /// Runs <c>tavo --headless --autoplay --levels 3 --server URL</c> as a process of its own and waits until
    /// the server holds every record the game wrote to its own file (beside the <paramref name="stored"/> it
    /// held before); returns the wins and, per level,
    /// the starts and wins that file holds.
    /// </summary>
    private (int Won, SortedDictionary<int, (int Starts, int Wins)> Levels) PlayThreeLevels(int stored)
    {
        var prefs = Path.Combine(_scratch, "prefs", "prefs.json");
        var tavo = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "tavo.exe" : "tavo");
        var info = new ProcessStartInfo(tavo)
        {
            ArgumentList = { "--headless", "--autoplay", "--levels", "3", "--seed", "3", "--server", _server.Url.TrimEnd('/'), "--prefs", prefs, "--summary" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"tavo exited with {process.ExitCode}: {errors.Result}");
        using var summary = JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]);
        var won = summary.RootElement.GetProperty("won").GetInt32();

        var records = File.ReadAllLines(Path.Combine(Path.GetDirectoryName(prefs)!, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var clock = Stopwatch.StartNew();
        while (_server.Analytics.CountAsync().GetAwaiter().GetResult() != stored + records.Count)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the server holds {_server.Analytics.CountAsync().GetAwaiter().GetResult() - stored} of the game's {records.Count} records");
            Thread.Sleep(50);
        }

        var levels = new SortedDictionary<int, (int Starts, int Wins)>();
        foreach (var r in records.Where(r => r.GetProperty("kind").GetString() == "event"))
        {
            var p = r.GetProperty("parameters");
            if (!p.TryGetProperty("Level", out var lv))
            {
                continue;
            }

            var level = int.Parse(lv.GetString()!, CultureInfo.InvariantCulture);
            var (starts, wins) = levels.GetValueOrDefault(level);
            var name = r.GetProperty("name").GetString();
            levels[level] = name == "GameStart" ? (starts + 1, wins) : (starts, wins + (p.GetProperty("Result").GetString() == "win" ? 1 : 0));
        }

        return (won, levels);
    }

    private static byte[] Encode(string json)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "src", "Game", "content", "Resources", "NetByteMap.json")));
        var send = doc.RootElement.GetProperty("send").EnumerateArray().Select(e => (byte)e.GetInt32()).ToArray();
        return Encoding.UTF8.GetBytes(json).Select(b => send[b]).ToArray();
    }

    /// <summary>
    /// The test's output folder; with TAVO_DOCS_SCREENSHOTS=1, the README's docs/dashboard.png (so a
    /// plain test run leaves the repository as it was).
    /// </summary>
    private static string ScreenshotPath() =>
        Environment.GetEnvironmentVariable("TAVO_DOCS_SCREENSHOTS") == "1"
            ? Path.Combine(RepoRoot(), "docs", "dashboard.png")
            : Path.Combine(AppContext.BaseDirectory, "dashboard.png");

    private static string RepoRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
