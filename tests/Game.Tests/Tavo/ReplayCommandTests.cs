/*
 * Records sessions, replays them and requires the same summary, leaving out what depends on the
 * wall clock. A recording is a text file with one JSON object per line: a header with seed,
 * screen, build and preferences, then the frames, with state hashes among them that a replay is
 * checked against. Sessions are recorded either in process with scripted input or by the bot
 * through the command line. Other tests edit the lines of a recording to provoke a parse error, a
 * cut end or a divergence, so they depend on this layout.
 */
using System.Numerics;
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Support;
using Tavo.Replay;

namespace Tavo.Game.Tests.TavoCommand;

public sealed class ReplayCommandTests : GameTestBase
{
    private string Recorded => Path.Combine(ScratchFolder, "recorded.jsonl");

    private string PlayerPrefs => Path.Combine(ScratchFolder, "player-prefs.json");

    private static (int Code, string Out, string Err) Tavo(params string[] args) => TavoCommand.Run(args);

    private static string WithoutWallClock(string summary) => TavoCommand.WithoutWallClock(summary);

    private static string LastLine(string text) => TavoCommand.LastLine(text);

    /// <summary>A session played with scripted input and recorded, as the window or the bot would; its summary.</summary>
    private string RecordScriptedSession(int frames)
    {
        var options = new TavoOptions { Headless = true, Seed = 42, RecordPath = Recorded, PrefsPath = PlayerPrefs, Width = 600, Height = 1000 };
        // The steps have an order: Configure adjusts the engine options before the host is built
        // from them, and Attach joins the runtime before the session starts, so that the first
        // frame is covered.
        Assert.True(ReplaySession.TryPrepare(options, out var replay, out _));
        using (replay)
        {
            var engine = new EngineOptions { Seed = options.Seed, ScreenWidth = options.Width, ScreenHeight = options.Height, PreferencesPath = options.PrefsPath };
            replay.Configure(engine);
            // Disposed at the end of the inner block, before the replay itself. Both are closed by
            // the time the caller reads the recording.
            using var host = new HeadlessHost(engine);
            replay.Attach(host.Runtime);
            var session = new GameSession(host.Runtime, options);
            session.Start();
            // Input is scheduled by frame number before stepping. In a 30-frame session only the
            // tap at frame 10 falls within the run; the drag and the key events lie beyond it.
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
        // Read after the recording, since that session uses this file itself. Only the replay must
        // leave it unchanged.
        var prefsAfterRecording = File.ReadAllText(PlayerPrefs);

        var again = Path.Combine(ScratchFolder, "again.jsonl");
        // The player's file is named on purpose, to show that a replay leaves it alone even when
        // it is given. Recording during the replay provides the second file to compare.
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
        // The start of the drag, pointer 0 at (300, 300), stored in the same coordinates the
        // script used.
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

        // A recording under a file, not a folder, cannot be created: refused before the first frame.
        var blocked = Path.Combine(cut, "rec.jsonl");
        (code, _, error) = Tavo("--headless", "--frames", "2", "--record", blocked);
        // Exit 2 means the command line was refused, while a recording that is missing or cannot
        // be read gives 1.
        Assert.Equal(2, code);
        Assert.Equal($"tavo: --record: '{blocked}' cannot be created: '{cut}' is not a folder", error.Trim());
    }

    /// <summary>
    /// Level indexes as stored in the preferences, counted from zero.
    /// </summary>
    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    /// <summary>The bot plays the level at <paramref name="index"/> to its end, recorded; the exit code and summary.</summary>
    private (int Code, string Summary, string Err) RecordLevel(int index, int seed)
    {
        // Replaces the whole file, so each run starts at the wanted level with no other stored
        // progress.
        File.WriteAllText(PlayerPrefs, $"{{\"Tavo_CurrentTaskIndex_\": {index}}}");
        var (code, output, error) = Tavo("--headless", "--autoplay", "--levels", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", PlayerPrefs, "--record", Recorded, "--summary");
        return (code, LastLine(output), error);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_played_by_the_bot_replays_to_the_same_end_without_diverging(int level)
    {
        var (code, recorded, error) = RecordLevel(level, seed: 11);
        Assert.True(code == 0, error);
        // Hash lines are recognised by their first property, so the order of properties in the
        // recording matters here.
        var hashes = File.ReadLines(Recorded).Count(l => l.StartsWith("{\"sh\":", StringComparison.Ordinal));
        var seconds = double.Parse(System.Text.RegularExpressions.Regex.Match(recorded, "\"seconds\":([0-9.]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // One hash for each full second of play: a level that took 12.7 seconds has 12.
        Assert.Equal((int)Math.Floor(seconds), hashes);

        (code, var output, error) = Tavo("--headless", "--replay", Recorded, "--summary");

        Assert.True(code == 0, error);
        // Empty error output rules out a notice as well as a failure, which the exit code alone
        // would not.
        Assert.Equal(string.Empty, error);
        Assert.Equal(WithoutWallClock(recorded), WithoutWallClock(LastLine(output)));
    }

    [Fact]
    public void A_session_recorded_in_one_process_replays_in_another_and_an_edited_seed_is_caught()
    {
        // Separate processes share no static state, so the second can only rely on what the
        // recording holds.
        var (code, output, error) = TavoCommand.RunProcess("--headless", "--autoplay", "--levels", "2", "--seed", "5", "--prefs", PlayerPrefs, "--record", Recorded, "--summary");
        Assert.True(code == 0, error);
        var recorded = LastLine(output);

        (code, output, error) = TavoCommand.RunProcess("--headless", "--replay", Recorded, "--summary");
        Assert.True(code == 0, error);
        Assert.Equal(WithoutWallClock(recorded), WithoutWallClock(LastLine(output)));

        // The same input under another seed: the robots move otherwise from the first second on.
        var edited = Path.Combine(ScratchFolder, "edited.jsonl");
        var lines = File.ReadAllLines(Recorded);
        // Only the header changes. Frames and hashes still belong to seed 5, so the first hash
        // comparison must fail.
        lines[0] = lines[0].Replace("\"seed\":5", "\"seed\":6", StringComparison.Ordinal);
        File.WriteAllLines(edited, lines);
        (code, _, error) = Tavo("--headless", "--replay", edited);
        Assert.Equal(1, code);
        var firstHash = lines.First(l => l.StartsWith("{\"sh\":", StringComparison.Ordinal));
        // Cuts the frame number out of the line: four characters skip "f": and ^1 drops the
        // closing brace, so a line ending in "f":60} gives 60. This works only while f is the last
        // property.
        var frame = firstHash[(firstHash.IndexOf("\"f\":", StringComparison.Ordinal) + 4)..^1];
        Assert.Equal($"tavo: replay diverged at frame {frame} (recorded with seed 6, build {BuildIdentity.Current})", error.Trim());
    }

    [Fact]
    public void A_recording_by_another_build_is_named_and_diverges_with_that_build_in_the_message()
    {
        var (code, _, error) = RecordLevel(0, seed: 3);
        Assert.True(code == 0, error);
        var lines = File.ReadAllLines(Recorded);
        lines[0] = lines[0].Replace($"\"build\":\"{BuildIdentity.Current}\"", "\"build\":\"0123456789ab\"", StringComparison.Ordinal);
        // One past the first hash line, which is where the search for the second begins. The first
        // stays as it was, so the replay must pass it and fail at the next.
        var second = Array.FindIndex(lines, l => l.StartsWith("{\"sh\":", StringComparison.Ordinal)) + 1;
        second = Array.FindIndex(lines, second, l => l.StartsWith("{\"sh\":", StringComparison.Ordinal));
        var frame = lines[second][(lines[second].IndexOf("\"f\":", StringComparison.Ordinal) + 4)..^1];
        // What another build would have recorded: the same first second, then another state.
        lines[second] = $"{{\"sh\":\"0000000000000000\",\"f\":{frame}}}";
        File.WriteAllLines(Recorded, lines);

        (code, _, error) = Tavo("--headless", "--replay", Recorded);

        Assert.Equal(1, code);
        var said = error.Trim().Split('\n');
        // The differing build is announced first and does not stop the replay by itself; the
        // divergence follows as a second line.
        Assert.Equal(2, said.Length);
        Assert.Contains($"was recorded by build 0123456789ab; this is build {BuildIdentity.Current}", said[0]);
        Assert.Equal($"tavo: replay diverged at frame {frame} (recorded with seed 3, build 0123456789ab)", said[1]);
    }

    [Theory]
    [InlineData("--record")]
    [InlineData("--replay")]
    public void The_options_need_a_file_and_never_record_over_the_replayed_one(string option)
    {
        // The option comes last with no value after it, so parsing returns null and the error
        // names the option.
        Assert.Null(TavoOptions.Parse(new[] { "--headless", option }, out var error));
        Assert.Contains(option, error);
        // The two paths differ as text but mean the same file, so comparing the arguments as typed
        // would miss the clash.
        Assert.Null(TavoOptions.Parse(new[] { "--replay", "a.jsonl", "--record", "./a.jsonl" }, out error));
        Assert.Contains("same file", error);
    }
}
