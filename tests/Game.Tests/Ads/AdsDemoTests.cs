/*
 * Runs the ads demo as a game session, with and without a studio server, and judges it mainly from
 * the log. The constructor puts the demo's rule and unit files into the test's content folder,
 * which must happen before a session starts. Each test parses command-line options, starts the
 * session, binds the synchronization context to its own thread and steps frames until an expected
 * log line appears. The asserts then look at the lines gathered on the way.
 */
using MirnBasic.AD;
using Tavo.Demos;

namespace Tavo.Game.Tests.Ads;

public sealed class AdsDemoTests : AdsTestBase
{
    /// <summary>
    /// The engine reads content from a temporary folder, so the files are copied in from the test
    /// output.
    /// </summary>
    public AdsDemoTests()
    {
        foreach (var f in new[] { "ADRuleCfg_Android.json", "ADMOBConfig_Android.asset", "MintegralConfig_Android.asset" })
        {
            WriteContent("Resources/" + f, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", f)));
        }
    }

    [Fact]
    public async Task With_a_server_the_demo_plays_by_the_studios_rules()
    {
        var server = await StartServer();
        var session = new GameSession(Runtime, TavoOptions.Parse(new[] { "--demo", "ads", "--headless", "--server", server.Url.TrimEnd('/') }, out _)!);
        session.Start();
        // The await may have resumed on another thread than the one the base constructor bound.
        MSynchronizationContext.Instance.BindToCurrentThread();
        var demo = Runtime.Scene.Roots.SelectMany(o => o.GetComponents<ADDemo>()).Single();
        // webquest is null once the rules request is over. Waiting here, with no clock moving,
        // lets the sequence run on the server's rules.
        Pump(() => demo.adCenter!.webquest == null, demo.adCenter);
        RunUntilBannerShows();

        Assert.Contains(Logs, l => l.Text.StartsWith("ADCenter: rules from " + server.Url, StringComparison.Ordinal));
        Assert.Contains(Logs, l => l.Text == "OnPlayResult:2|");
        // The studio's interstitial rule names only the ADMOB unit.
        Assert.Contains(Logs, l => l.Text == "ADSimulator: showing a test Interstitial of ADMOB (demo-interstitial-1)");
        session.Stop();
    }

    [Fact]
    public void A_headless_run_loads_and_plays_a_rewarded_video_an_interstitial_and_the_banner()
    {
        var options = TavoOptions.Parse(new[] { "--demo", "ads", "--headless", "--frames", "600" }, out var error)!;
        Assert.Null(error);
        var session = new GameSession(Runtime, options);
        session.Start();
        MSynchronizationContext.Instance.BindToCurrentThread();
        RunUntilBannerShows();

        // Two more frames let the banner reach the GUI commands checked below.
        Step(1f / 60f, 2);
        var lines = Logs.Select(l => l.Text).ToList();
        // The joined log is the failure message, so a missing line can be traced.
        Assert.True(lines.Any(l => l == "OnPlayResult:2|"), string.Join("\n", lines));
        Assert.Contains("OnPlayResult:1|", lines);
        Assert.Contains("OnPlayResult:3|", lines);
        Assert.Contains(lines, l => l.StartsWith("ADSimulator: showing a test RewardedVideo", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("ADSimulator: showing a test Interstitial", StringComparison.Ordinal));
        Assert.Contains(Runtime.DebugGui.Commands, c => c.Text.StartsWith("TEST BANNER", StringComparison.Ordinal));
        session.Stop();
    }

    [Fact]
    public void An_open_ended_window_run_starts_its_sequence_without_a_click_and_logs_fills_below_error()
    {
        // No --frames, no --headless: what a player gets from `tavo --demo ads`.
        var session = new GameSession(Runtime, TavoOptions.Parse(new[] { "--demo", "ads" }, out _)!);
        session.Start();
        MSynchronizationContext.Instance.BindToCurrentThread();
        // The loop does not fail when this deadline passes; the first assert after it does.
        var deadline = Environment.TickCount64 + 15_000;
        while (!Logs.Any(l => l.Text.StartsWith("ADSimulator: showing a test RewardedVideo", StringComparison.Ordinal)) && Environment.TickCount64 < deadline)
        {
            Step(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.Contains(Logs, l => l.Text.StartsWith("ADSimulator: showing a test RewardedVideo", StringComparison.Ordinal));
        // A fill is a load line with nothing after the bar.
        Assert.Contains(Logs, l => l.Text.StartsWith("OnLoadResult:", StringComparison.Ordinal) && l.Text.EndsWith('|'));
        Assert.DoesNotContain(Errors, e => e.StartsWith("OnLoadResult", StringComparison.Ordinal) || e.StartsWith("OnPlayResult", StringComparison.Ordinal));
        Assert.Contains(Tavo.Engine.SceneObject.FindObjectsOfType<Tavo.Engine.UI.Text>(), t => t.Content.Contains("RewardedVideo (rule", StringComparison.Ordinal));
        session.Stop();
    }

    // Frames of 1/60 s until the banner's first show, with wall time for the SDK's worker threads.
    private void RunUntilBannerShows()
    {
        var deadline = Environment.TickCount64 + 20_000;
        while (!Logs.Any(l => l.Text.Contains("OnPlayResult:3|")) && Environment.TickCount64 < deadline)
        {
            // Game time gains about 16.7 ms per pass against a sleep of 1 ms, so the demo's waits
            // pass much faster than on a wall clock.
            Step(1f / 60f);
            Thread.Sleep(1);
        }
    }
}
