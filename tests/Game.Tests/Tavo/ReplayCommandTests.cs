using System.Numerics;
using System.Text.RegularExpressions;
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Support;
using Tavo.Replay;

namespace Tavo.Game.Tests.TavoCommand;

public sealed partial class ReplayCommandTests : GameTestBase
{
    private string Recorded => Path.Combine(ScratchFolder, "recorded.jsonl");

    private string PlayerPrefs => Path.Combine(ScratchFolder, "player-prefs.json");

    /// <summary>Runs <c>tavo</c> in this process; its exit code, standard output and error output.</summary>
    private static (int Code, string Out, string Err) Tavo(params string[] args)
    {
        var stdout = Console.Out;
        var stderr = Console.Error;
        using var o = new StringWriter();
        using var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            var code = Program.Main(args);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [GeneratedRegex(",\"wall\":[^,]*,\"fps\":[^}]*")]
    private static partial Regex WallClock();

    private static string WithoutWallClock(string summary) => WallClock().Replace(summary.Trim(), string.Empty);

    private static string LastLine(string text) => text.TrimEnd().Split('\n')[^1].Trim();

    /// <summary>A session played with scripted input and recorded, as the window or the bot would; its summary.</summary>
    private string RecordScriptedSession(int frames)
    {
        var options = new TavoOptions { Headless = true, Seed = 42, RecordPath = Recorded, PrefsPath = PlayerPrefs, Width = 600, Height = 1000 };
        Assert.True(ReplaySession.TryPrepare(options, out var replay, out _));
        using (replay)
        {
            var engine = new EngineOptions { Seed = options.Seed, ScreenWidth = options.Width, ScreenHeight = options.Height, PreferencesPath = options.PrefsPath };
            replay.Configure(engine);
            using var host = new HeadlessHost(engine);
            replay.Attach(host.Runtime);
            var session = new GameSession(host.Runtime, options);
            session.Start();
            host.Input.Tap(10, new Vector2(300, 500));
            host.Input.Drag(40, 0, new Vector2(300, 300), new Vector2(380, 260), moveFrames: 20, holdFrames: 30);
            host.Input.KeyDown(100, Engine.Input.KeyCode.W);
            host.Input.KeyUp(130, Engine.Input.KeyCode.W);
            host.Step(frames);
            var summary = session.Summarise(1.0).ToJson();
            session.Stop();
            return summary;
        }
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_summary_without_touching_the_players_progress()
    {
        File.WriteAllText(PlayerPrefs, "{\"Tavo_Gold_\":120,\"volume\":0.5}");
        var recorded = RecordScriptedSession(180);
        var prefsAfterRecording = File.ReadAllText(PlayerPrefs);

        var again = Path.Combine(ScratchFolder, "again.jsonl");
        var (code, output, error) = Tavo("--headless", "--replay", Recorded, "--record", again, "--prefs", PlayerPrefs, "--summary");

        Assert.True(code == 0, error);
        Assert.Equal(WithoutWallClock(recorded), WithoutWallClock(LastLine(output)));
        Assert.Contains("\"frames\":180", output);
        // The replay started from the recorded preferences, in a scratch file of its own.
        Assert.Equal(prefsAfterRecording, File.ReadAllText(PlayerPrefs));
        var header = File.ReadLines(Recorded).First();
        Assert.Contains("\"seed\":42", header);
        Assert.Contains("\"width\":600,\"height\":1000", header);
        Assert.Contains("\"Tavo_Gold_\":120", header);
        // Recording the replay gives the same file: same seed, screen, preferences, deltas and input.
        Assert.Equal(File.ReadAllLines(Recorded), File.ReadAllLines(again));
        Assert.Contains(File.ReadLines(Recorded), l => l.Contains("\"t\":[[0,\"b\",300,300]]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_recording_fails_with_the_file_and_line_and_a_cut_one_still_ends_in_its_summary()
    {
        RecordScriptedSession(30);
        var lines = File.ReadAllLines(Recorded);
        var bad = Path.Combine(ScratchFolder, "bad.jsonl");
        File.WriteAllLines(bad, lines.Take(5).Append("{\"f\":4,\"dt\":\"soon\"}"));
        var (code, output, error) = Tavo("--headless", "--replay", bad, "--summary");
        Assert.Equal(1, code);
        Assert.Contains($"{bad}: line 6:", error);
        Assert.Contains("\"dt\"", error);
        Assert.Equal(string.Empty, output);

        var cut = Path.Combine(ScratchFolder, "cut.jsonl");
        File.WriteAllText(cut, string.Join('\n', lines.Take(11)) + "\n{\"f\":10,\"d");
        (code, output, error) = Tavo("--headless", "--replay", cut, "--summary");
        Assert.Equal(1, code);
        Assert.Contains($"{cut}: line 12:", error);
        Assert.StartsWith("{\"frames\":10,", LastLine(output));

        (code, _, error) = Tavo("--headless", "--replay", Path.Combine(ScratchFolder, "none.jsonl"));
        Assert.Equal(1, code);
        Assert.Contains("none.jsonl", error);

        // A recording under a file, not a folder, cannot be created.
        var blocked = Path.Combine(cut, "rec.jsonl");
        (code, _, error) = Tavo("--headless", "--frames", "2", "--record", blocked);
        Assert.Equal(1, code);
        Assert.Contains($"{blocked}: the recording cannot be written", error);
    }

    [Theory]
    [InlineData("--record")]
    [InlineData("--replay")]
    public void The_options_need_a_file_and_never_record_over_the_replayed_one(string option)
    {
        Assert.Null(TavoOptions.Parse(new[] { "--headless", option }, out var error));
        Assert.Contains(option, error);
        Assert.Null(TavoOptions.Parse(new[] { "--replay", "a.jsonl", "--record", "./a.jsonl" }, out error));
        Assert.Contains("same file", error);
    }
}
