using System.Text.Json;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using Tavo.Engine.Storage;

namespace Tavo.Replay;

/// <summary>
/// What <c>--record</c> and <c>--replay</c> add to a run, whichever host runs it. A replay starts from
/// the recording's seed, screen size and preferences (in a scratch file, so the player's own progress
/// is neither read nor changed), feeds the recorded input and frame deltas, and ends with the last
/// recorded frame.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private readonly TavoOptions _options;
    private readonly Recording? _recording;
    private string? _scratch;
    private string? _startPreferences;
    private RecordingPlayer? _player;
    private ReplayCheck? _check;
    private EngineRuntime? _runtime;

    private ReplaySession(TavoOptions options, Recording? recording)
    {
        _options = options;
        _recording = recording;
    }

    public bool IsReplaying => _recording != null;

    public RecordingPlayer? Player => _player;

    public RecordingSystem? Recorder { get; private set; }

    /// <summary>Null unless the replayed file was cut short; then a message naming the file and the line.</summary>
    public string? Truncation => _recording?.Truncation;

    /// <summary>Null while the replay shows what was recorded; else where it went its own way and what recorded it.</summary>
    public string? Divergence => _check?.DivergedAt is { } frame && _recording != null
        ? $"replay diverged at frame {frame} (recorded with seed {_recording.Header.Seed}, build {_recording.Header.Build ?? "unknown"})"
        : null;

    /// <summary>Null unless the replayed file was recorded by another build; then a line saying so.</summary>
    public string? OtherBuild => _recording?.Header.Build is { } build && build != BuildIdentity.Current
        ? $"note: {_recording.FilePath} was recorded by build {build}; this is build {BuildIdentity.Current}, so it may play differently (a divergence is reported)"
        : null;

    /// <summary>
    /// Reads the file to replay (and takes the seed and screen size from it into
    /// <paramref name="options"/>); false with a message naming the file and the line when it cannot be played.
    /// </summary>
    public static bool TryPrepare(TavoOptions options, out ReplaySession session, out string? error)
    {
        ArgumentNullException.ThrowIfNull(options);
        error = null;
        Recording? recording = null;
        if (options.ReplayPath is { } path)
        {
            try
            {
                recording = Recording.Load(path);
            }
            catch (RecordingException ex)
            {
                session = new ReplaySession(options, null);
                error = ex.Message;
                return false;
            }

            options.Seed = recording.Header.Seed;
            options.Width = recording.Header.Width;
            options.Height = recording.Header.Height;
        }

        session = new ReplaySession(options, recording);
        return true;
    }

    /// <summary>Sets up the engine options before the engine is made.</summary>
    public void Configure(EngineOptions engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_options.RecordPath != null)
        {
            // Read before the engine starts, so the header holds what the game is about to load:
            // in a replay that is the replayed session's start.
            _startPreferences = _recording != null ? _recording.Header.Preferences : ReadPreferences(PreferencesStore.ResolvePath(engine));
        }

        if (_recording == null)
        {
            return;
        }

        _scratch = Directory.CreateTempSubdirectory("tavo-replay-").FullName;
        var prefs = Path.Combine(_scratch, "prefs.json");
        if (_recording.Header.Preferences is { } text)
        {
            File.WriteAllText(prefs, text);
        }

        engine.PreferencesPath = prefs;
        engine.Seed = _recording.Header.Seed;
        engine.ScreenWidth = _recording.Header.Width;
        engine.ScreenHeight = _recording.Header.Height;
        // Real time is the recorded one too: nothing the game reads may differ from the recorded run.
        engine.RealTime = () => _player?.RealTime ?? 0d;
    }

    /// <summary>Installs the player as the engine's input and starts the recorder, before the first frame.</summary>
    public void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        if (_recording != null)
        {
            _player = new RecordingPlayer(_recording, runtime.Screen);
            runtime.InputSource = _player;
            _check = new ReplayCheck(runtime, _recording);
            runtime.AddSystem(_check);
        }

        if (_options.RecordPath is { } path)
        {
            try
            {
                Recorder = RecordingSystem.Start(runtime, path, _startPreferences, BuildIdentity.Current);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                throw new IOException($"{path}: the recording cannot be written ({ex.Message})", ex);
            }
        }
    }

    /// <summary>True once a replay has played its last frame or diverged (never while recording or playing live).</summary>
    public bool Finished => _player != null && _runtime != null && (_player.IsFinishedAt(_runtime.Clock.FrameCount) || _check?.DivergedAt != null);

    /// <summary>The length of the next frame: the recorded one in a replay, else <paramref name="live"/>.</summary>
    public float NextDelta(float live) => _player != null && _runtime != null ? _player.DeltaFor(_runtime.Clock.FrameCount, live) : live;

    public void Dispose()
    {
        if (_scratch == null)
        {
            return;
        }

        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder left in the temporary folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }

        _scratch = null;
    }

    /// <summary>The preferences file's JSON object, or null when it is missing or unreadable (the game then starts on defaults).</summary>
    private static string? ReadPreferences(string path)
    {
        try
        {
            if (RegularFile.KindOf(path) != FileKind.Regular)
            {
                return null;
            }

            ReadOnlyMemory<byte> bytes = RegularFile.ReadAll(path, PreferencesStore.MaxFileBytes);
            if (bytes.Span.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }

            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.GetRawText() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}
