/*
 * Checks that a recorded session plays back exactly, and that a damaged or foreign file is
 * reported with the line at fault. A scripted session runs while RecordingSystem writes to a
 * scratch file; Shutdown ends the recording, and Recording.Load must come after it. For playback,
 * a RecordingPlayer becomes the input source of a fresh host and also supplies the length of each
 * frame. A Probe turns what the game could read on a frame into text, so two runs are compared as
 * lists of strings. ReplayCheck instead compares state hashes stored in the file.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Engine.Tests.Support;
using Tavo.Engine.Timing;

namespace Tavo.Engine.Tests.Input;

public sealed class RecordingTests : EngineTestBase
{
    private string FilePath => Path.Combine(ScratchFolder, "session.jsonl");

    /// <summary>Writes down, every frame, all that the game can read of its input and clock.</summary>
    private sealed class Probe : EngineSystem
    {
        private readonly EngineRuntime _runtime;

        public Probe(EngineRuntime runtime) => _runtime = runtime;

        public override int Order => 5;

        public List<string> Frames { get; } = new();

        public override void FrameStart()
        {
            var input = _runtime.Input;
            var c = _runtime.Clock;
            var sb = new StringBuilder();
            // The R format and the invariant culture write times so that they round-trip, so equal
            // text means equal clock values and not merely close ones.
            sb.Append(CultureInfo.InvariantCulture, $"#{c.FrameCount} dt={c.UnscaledDeltaTime:R} t={c.GameTimeDouble:R} rt={c.RealtimeSinceStartup:R} screen={_runtime.Screen.Width}x{_runtime.Screen.Height} p={input.PointerPosition} hv={input.PointerHovered}");
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                sb.Append(CultureInfo.InvariantCulture, $" [{t.FingerId} {t.Phase} {t.Position} d{t.DeltaPosition}]");
            }

            sb.Append(CultureInfo.InvariantCulture, $" mouse={input.GetMouseButton(0)}/{input.GetMouseButtonDown(0)}/{input.GetMouseButtonUp(0)}");
            foreach (var k in new[] { KeyCode.W, KeyCode.Space, KeyCode.A })
            {
                sb.Append(CultureInfo.InvariantCulture, $" {k}={input.GetKey(k)}/{input.GetKeyDown(k)}/{input.GetKeyUp(k)}");
            }

            Frames.Add(sb.ToString());
        }
    }

    /// <summary>
    /// Events overlap on purpose. Finger 0 goes down on frame 2, moves on 3 to 5, holds on 6 and 7
    /// and lifts on 8, while finger 1 comes and is canceled between frames 4 and 6 and two keys
    /// change state.
    /// </summary>
    private static void Script(ScriptedInput s)
    {
        s.Hover(1, new Vector2(5, 6));
        s.Drag(2, 0, new Vector2(100, 200), new Vector2(160, 260), moveFrames: 3, holdFrames: 2);
        s.Down(4, 1, new Vector2(400, 500));
        s.Cancel(6, 1, new Vector2(410, 505));
        // Pressed and lifted within one frame.
        s.Down(12, 2, new Vector2(7.25f, 9.5f));
        s.Up(12, 2, new Vector2(7.25f, 9.5f));
        s.KeyDown(3, KeyCode.W);
        s.KeyDown(5, KeyCode.Space);
        s.KeyUp(6, KeyCode.Space);
        s.KeyUp(9, KeyCode.W);
        s.Hover(14, new Vector2(1.1f, 2.2f));
    }

    // Uneven frame lengths, as a window gives them, and a resize in the middle.
    private static float DeltaOf(int frame) => frame % 3 == 0 ? 0.031f : 1f / 60f + frame * 0.0007f;

    /// <summary>
    /// Records the scripted session and returns what the probe saw live. The script uses absolute
    /// frame numbers, so this needs a runtime that has not run a frame yet.
    /// </summary>
    private List<string> RecordSession(int frames)
    {
        var probe = new Probe(Runtime);
        Runtime.AddSystem(probe);
        Script(Host.Input);
        RecordingSystem.Start(Runtime, FilePath, "{\"Tavo_Gold_\":5}");
        for (var f = 0; f < frames; f++)
        {
            // The resize falls on the frame in which finger 0 lifts, so a replay must restore the
            // screen size along with the input of that frame.
            if (f == 8)
            {
                Runtime.Screen.Width = 600;
                Runtime.Screen.Height = 1000;
            }

            Runtime.Frame(DeltaOf(f));
        }

        // Ends the recording. The file gets its closing record, without which loading reports a
        // truncation.
        Runtime.Shutdown();
        return probe.Frames;
    }

    /// <summary>
    /// Plays a recording in a new host built from the seed and screen size of its header, and
    /// returns the probe's text for each frame. The player also receives the host's screen, through
    /// which a resize during the recording is repeated.
    /// </summary>
    private static List<string> Replay(Recording recording)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = recording.Header.Seed, ScreenWidth = recording.Header.Width, ScreenHeight = recording.Header.Height });
        var player = new RecordingPlayer(recording, host.Runtime.Screen);
        host.Runtime.InputSource = player;
        var probe = new Probe(host.Runtime);
        host.Runtime.AddSystem(probe);
        while (!player.IsFinishedAt(host.Frames))
        {
            // The player's frame length is asked for with the number of the frame about to run, so
            // clock and input advance from the same record.
            host.Runtime.Frame(player.DeltaFor(host.Frames));
        }

        return probe.Frames;
    }

    [Fact]
    public void A_replay_feeds_the_game_the_very_input_deltas_and_screen_of_the_recorded_frames()
    {
        var recorded = RecordSession(20);
        var recording = Recording.Load(FilePath);
        Assert.Null(recording.Truncation);
        Assert.Equal(20, recording.FrameCount);
        Assert.Equal(1, recording.Header.Seed);
        Assert.Equal("{\"Tavo_Gold_\":5}", recording.Header.Preferences);

        var replayed = Replay(recording);

        // Compares one string per frame, so a missing frame, an extra one or any differing value
        // fails the test.
        Assert.Equal(recorded, replayed);
        // The script did reach the game: presses, a cancel, keys and the same-frame tap.
        Assert.Contains(recorded, f => f.Contains("Canceled", StringComparison.Ordinal));
        Assert.Contains(recorded, f => f.Contains("[2 Ended", StringComparison.Ordinal));
        Assert.Contains(recorded, f => f.Contains("W=True/True", StringComparison.Ordinal));
        Assert.Contains(recorded, f => f.Contains("screen=600x1000", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_replayed_as_pressed_on_that_frame()
    {
        Host.Input.KeyDown(3, KeyCode.A);
        Host.Input.KeyUp(3, KeyCode.A);
        RecordingSystem.Start(Runtime, FilePath, null);
        Tick(6);
        Runtime.Shutdown();

        var replayed = Replay(Recording.Load(FilePath));

        // The probe writes held/down/up for each key, so this looks for A held and newly pressed.
        // Exactly one frame may show it, and it must be frame 3.
        var pressed = Assert.Single(replayed, f => f.Contains(" A=True/True/", StringComparison.Ordinal));
        Assert.StartsWith("#3 ", pressed);
        // The release reads as not held. A frame's text has a single entry for A, so this is a
        // different frame from the one that showed the press.
        Assert.Single(replayed, f => f.Contains(" A=False/False/True", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_cut_short_plays_what_it_holds_and_says_where_it_ends()
    {
        RecordSession(10);
        var lines = File.ReadAllLines(FilePath);
        // A crash after frame 6, in the middle of writing frame 7.
        File.WriteAllText(FilePath, string.Join('\n', lines.Take(8)) + "\n" + lines[8][..10]);
        var cut = Recording.Load(FilePath);
        Assert.Equal(7, cut.FrameCount);
        Assert.Contains("line 9", cut.Truncation);
        Assert.Contains(FilePath, cut.Truncation);
        Assert.Equal(7, Replay(cut).Count);

        // Whole lines, but no closing record.
        File.WriteAllLines(FilePath, lines.Take(5));
        // The header and frames 0 to 3 remain, each line complete, so the cut can be told only
        // from the missing closing record.
        var open = Recording.Load(FilePath);
        Assert.Equal(4, open.FrameCount);
        Assert.Contains("closing record", open.Truncation);
    }

    private const string Header = "{\"format\":\"tavo-input\",\"version\":1,\"seed\":3,\"width\":540,\"height\":960,\"prefs\":null}";

    /// <summary>Moves itself by the engine's random numbers and input: a state that follows seed and input alone.</summary>
    private sealed class Wanderer : Behaviour
    {
        protected override void Update()
        {
            var p = Transform.LocalPosition;
            // X follows the random numbers and Y the number of touches, and both add up over
            // frames, so one differing value shifts the later positions too.
            Transform.LocalPosition = p + new Vector3(Rng.Range(-1f, 1f), GameInput.TouchCount, 0f);
        }
    }

    /// <summary>
    /// The recorded run and the checked replay both have to create this object, or their states
    /// would differ from the start.
    /// </summary>
    private static void Wander() => new SceneObject("Wanderer").AddComponent<Wanderer>();

    /// <summary>
    /// Replays with the caller's seed instead of the header's, so a test can force a different
    /// state. Returns the frame at which the hashes first differed, or null if they never did, and
    /// hands out the number of hashes compared.
    /// </summary>
    private int? ReplayChecked(Recording recording, int seed, out int compared)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = seed, PreferencesPath = Path.Combine(ScratchFolder, "replay-prefs.json") });
        var player = new RecordingPlayer(recording, host.Runtime.Screen);
        host.Runtime.InputSource = player;
        var check = new ReplayCheck(host.Runtime, recording);
        host.Runtime.AddSystem(check);
        Wander();
        // Stops at the first divergence, so the count of comparisons does not run on past it.
        while (!player.IsFinishedAt(host.Frames) && check.DivergedAt == null)
        {
            host.Runtime.Frame(player.DeltaFor(host.Frames));
        }

        compared = check.Compared;
        return check.DivergedAt;
    }

    [Fact]
    public void A_replay_is_checked_against_a_state_hash_each_second_and_another_seed_diverges_at_the_first()
    {
        Wander();
        // Finger 0 is down from frame 30 until its lift on frame 61, so the wanderer has already
        // moved by input when the first hash is taken on frame 59.
        Host.Input.Drag(30, 0, new Vector2(10, 10), new Vector2(90, 90), moveFrames: 20, holdFrames: 10);
        RecordingSystem.Start(Runtime, FilePath, null, "build-1");
        Tick(200);
        Runtime.Shutdown();

        var recording = Recording.Load(FilePath);
        Assert.Equal("build-1", recording.Header.Build);
        // 200 frames of 1/60 s: game time passes 1, 2 and 3 seconds.
        Assert.Equal(new[] { 59, 119, 179 }, recording.StateHashes.ToArray().Select(h => h.Frame));

        // Seed 1 is the one the session was recorded with, so the three hashes match and nothing
        // diverges.
        Assert.Null(ReplayChecked(recording, seed: 1, out var compared));
        Assert.Equal(3, compared);
        // With another seed the random steps differ early on, but the difference is noticed only
        // at the first hash, on frame 59.
        Assert.Equal(59, ReplayChecked(recording, seed: 2, out _));

        // One recorded hash changed: the replay stops there, not before.
        var lines = File.ReadAllLines(FilePath);
        var second = Array.FindIndex(lines, l => l.StartsWith("{\"sh\":", StringComparison.Ordinal) && l.EndsWith("\"f\":119}", StringComparison.Ordinal));
        // The replacement keeps the 16 hexadecimal digits a hash must have, so the file still
        // loads and only the comparison on frame 119 fails.
        lines[second] = "{\"sh\":\"0123456789abcdef\",\"f\":119}";
        File.WriteAllLines(FilePath, lines);
        Assert.Equal(119, ReplayChecked(Recording.Load(FilePath), seed: 1, out _));

        // Without hashes (an older recording) nothing is compared and nothing diverges.
        File.WriteAllLines(FilePath, lines.Where(l => !l.StartsWith("{\"sh\":", StringComparison.Ordinal)).Select(l => l.Replace("\"version\":2", "\"version\":1", StringComparison.Ordinal)));
        // The wrong seed is deliberate: it would diverge on frame 59 if any hash were still
        // compared.
        Assert.Null(ReplayChecked(Recording.Load(FilePath), seed: 2, out compared));
        Assert.Equal(0, compared);
    }

    /// <summary>
    /// Each row gives a file's text, the line at fault counted from 1, and a piece of the expected
    /// problem. In the row with broken JSON another record follows the bad line, so the file is
    /// refused, whereas a broken last line counts as a recording cut short.
    /// </summary>
    [Theory]
    [InlineData("", 1, "empty")]
    [InlineData("{\"format\":\"other\",\"version\":1}\n", 1, "not an input recording")]
    [InlineData("{\"format\":\"tavo-input\",\"version\":9,\"seed\":1,\"width\":1,\"height\":1}\n", 1, "version 9")]
    [InlineData("{\"format\":\"tavo-input\",\"version\":1,\"width\":540,\"height\":960}\n", 1, "\"seed\" is missing")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1,\"p\":[0,0]}\n{\"f\":0,\"dt\":\n{\"end\":true,\"frames\":2}\n", 3, "not valid JSON")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1}\n{\"f\":2,\"dt\":0.1}\n", 3, "frame 2 follows frame 0")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":-1}\n", 2, "negative")]
    [InlineData(Header + "\n{\"f\":0}\n", 2, "\"dt\" is missing")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1,\"t\":[[12,\"b\",1,1]]}\n", 2, "finger id")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1,\"t\":[[1,\"x\",1,1]]}\n", 2, "phase")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1,\"t\":[[1,\"b\",\"a\",1]]}\n", 2, "expected a finite number")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1,\"k\":[300]}\n", 2, "key codes 0..255")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1,\"p\":[1]}\n", 2, "[x, y]")]
    [InlineData(Header + "\n[1,2]\n", 2, "expected a JSON object")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1}\n{\"end\":true,\"frames\":5}\n", 3, "counts 5 frames")]
    [InlineData(Header + "\n{\"end\":true,\"frames\":0}\n{\"f\":0,\"dt\":0.1}\n", 3, "after the closing record")]
    [InlineData(Header + "\n{\"sh\":\"00000000000000ff\",\"f\":0}\n", 2, "follows no frame")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1}\n{\"sh\":\"00000000000000ff\",\"f\":1}\n", 3, "for frame 1 follows frame 0")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1}\n{\"sh\":\"ff\",\"f\":0}\n", 3, "16 hexadecimal digits")]
    [InlineData(Header + "\n{\"f\":0,\"dt\":0.1}\n{\"sh\":\"zz000000000000ff\",\"f\":0}\n", 3, "16 hexadecimal digits")]
    public void A_bad_file_is_refused_naming_the_file_the_line_and_the_fault(string text, int line, string problem)
    {
        File.WriteAllText(FilePath, text);
        var ex = Assert.Throws<RecordingException>(() => Recording.Load(FilePath));
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem);
        Assert.StartsWith($"{FilePath}: line {line}: ", ex.Message);
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        var ex = Assert.Throws<RecordingException>(() => Recording.Load(Path.Combine(ScratchFolder, "none.jsonl")));
        Assert.Contains("cannot be read", ex.Message);
        Assert.Contains("none.jsonl", ex.Message);
    }

    [Fact]
    public void Recording_and_playing_a_steady_frame_allocate_nothing()
    {
        var s = Host.Input;
        s.Down(0, 0, new Vector2(10, 10));
        // Gives finger 0 a new position on every frame up to 399, beyond the 300 that run, so the
        // measured frames carry a moving touch as well as a held key. The script is complete
        // before measuring, so its own allocations do not count.
        for (var f = 1; f < 400; f++)
        {
            s.Move(f, 0, new Vector2(10 + f, 10));
        }

        s.KeyDown(0, KeyCode.W);
        var recorder = RecordingSystem.Start(Runtime, FilePath, null);
        // Warms up compilation and buffers before the measurement. These 100 frames and the 200
        // measured ones make the 300 played back below.
        Tick(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(200);
        var recording = GC.GetAllocatedBytesForCurrentThread() - before;
        Runtime.Shutdown();
        Assert.False(recorder.IsRecording);

        var file = Recording.Load(FilePath);
        var input = new InputState();
        // A first full pass with the same input state, so that what it compiles or grows is not
        // charged to the second, measured pass.
        PlayAll(new RecordingPlayer(file), input);
        var player = new RecordingPlayer(file);
        Assert.Equal(0, recording);
        // Poll by poll, so the loop's own compilation is not counted.
        Assert.Equal(0, PlayAll(player, input));
        Assert.Equal(300, player.Played);
    }

    /// <summary>
    /// Plays 300 frames and adds up the bytes the current thread allocated inside each Poll call.
    /// </summary>
    private static long PlayAll(RecordingPlayer player, InputState input)
    {
        var allocated = 0L;
        for (var f = 0; f < 300; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            player.Poll(f, input);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return allocated;
    }
}
