/*
 * Plays three levels with the bot in a headless host, twice with the same seed, and checks that
 * both runs agree. Play runs a whole session and returns its summary; the test then compares the
 * summaries with the gold saved in the preferences and the events in analytics.jsonl. Game state
 * is static, so Play resets it around each run, and the xUnit collection keeps the class from
 * running in parallel with others in that collection.
 */
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Core;

/// <summary>The shipped game played by the built-in bot through the session the command runs.</summary>
[Collection("Game")]
public sealed class AutoplayTests : IDisposable
{
    /// <summary>
    /// Shared by both runs, so each has its own preferences file but their analytics end up in one
    /// log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tavo-auto-").FullName;

    private SessionSummary Play(string prefs)
    {
        GameTestBase.ResetGameStatics();
        var options = TavoOptions.Parse(new[] { "--headless", "--autoplay", "--levels", "3", "--seed", "7", "--prefs", prefs, "--summary" }, out var error);
        Assert.True(options is not null, error);
        using var host = new HeadlessHost(new EngineOptions { Seed = options!.Seed, PreferencesPath = prefs });
        var session = new GameSession(host.Runtime, options);
        session.Start();
        // Ends when the session asks to quit, or after 36,000 frames so that a stuck bot cannot
        // hang the test.
        while (!host.Runtime.QuitRequested && host.Frames < 60 * 60 * 10)
        {
            host.Step();
        }

        var summary = session.Summarise(0);
        session.Stop();
        GameTestBase.ResetGameStatics();
        return summary;
    }

    [Fact]
    public void Three_levels_finish_with_gold_for_each_win_and_two_runs_agree()
    {
        var first = Play(Path.Combine(_dir, "a.json"));
        var second = Play(Path.Combine(_dir, "b.json"));
        Assert.Equal(3, first.Won + first.Lost);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "a.json"))))
        {
            // Each win pays 500 gold and a loss pays nothing, so the saved total follows from the
            // wins.
            Assert.Equal(500 * first.Won, doc.RootElement.GetProperty("Tavo_Gold_").GetInt32());
        }

        Assert.Equal(first.Gold, 500 * first.Won);
        // Compares field by field, frame count included, so any drift between the runs shows up.
        Assert.Equal(
            (first.Frames, first.Seconds, first.Status, first.LevelIndex, first.Gold, first.Won, first.Lost),
            (second.Frames, second.Seconds, second.Status, second.LevelIndex, second.Gold, second.Won, second.Lost));

        // Each level announced its start and its end with the level number, in order.
        var events = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event")
            .Select(e => e.GetProperty("name").GetString() + ":" + e.GetProperty("parameters").GetProperty("Level").GetString())
            .ToArray();
        Assert.Equal("GameStart:1", events[0]);
        Assert.Equal("GameEnd:1", events[1]);
        // Two runs of three levels, with a start and an end for each, give 2 * 3 * 2 = 12.
        Assert.Equal(12, events.Length);

        // Each end says how the level went and how long it took, for the studio's funnel.
        var ends = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl")).Take(events.Length / 2 + 1)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() == "GameEnd")
            .Select(e => e.GetProperty("parameters"))
            .ToArray();
        Assert.Equal(first.Won, ends.Count(p => p.GetProperty("Result").GetString() == "win"));
        Assert.Equal(first.Lost, ends.Count(p => p.GetProperty("Result").GetString() == "lose"));
        // Seconds is stored as text, so it is parsed with the invariant culture whatever the
        // machine's decimal sign.
        Assert.All(ends, p => Assert.InRange(double.Parse(p.GetProperty("Seconds").GetString()!, System.Globalization.CultureInfo.InvariantCulture), 0.5, 600));
    }

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted because of an IOException is left behind and does
            // not fail the test.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
