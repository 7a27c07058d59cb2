using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Engine.Input;

/// <summary>
/// Records the engine's input of every frame, as the game sees it after the poll, into a recording
/// file. A file that can no longer be written stops the recording with one logged error; the game
/// goes on.
/// </summary>
public sealed class RecordingSystem : EngineSystem
{
    private readonly EngineRuntime _runtime;
    private RecordingWriter? _writer;

    // The whole second of game time last hashed: one state hash per second.
    private double _hashedSecond;

    public RecordingSystem(EngineRuntime runtime, RecordingWriter writer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(writer);
        _runtime = runtime;
        _writer = writer;
    }

    /// <summary>Before the systems that act on input, so a frame is written even if one of them fails.</summary>
    public override int Order => -10_000;

    /// <summary>False once the file failed or the engine stopped.</summary>
    public bool IsRecording => _writer != null;

    public int FramesWritten => _writer?.FrameCount ?? 0;

    /// <summary>Opens <paramref name="path"/> and records <paramref name="runtime"/> from its next frame.</summary>
    /// <param name="build">Names the build in the header, so a replay elsewhere can say what recorded it.</param>
    public static RecordingSystem Start(EngineRuntime runtime, string path, string? preferences, string? build = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var header = new RecordingHeader
        {
            Build = build,
            Seed = runtime.Options.Seed,
            Width = runtime.Screen.Width,
            Height = runtime.Screen.Height,
            Preferences = preferences,
        };
        var system = new RecordingSystem(runtime, RecordingWriter.Create(path, header));
        system._hashedSecond = Math.Floor(runtime.Clock.GameTimeDouble);
        runtime.AddSystem(system);
        return system;
    }

    public override void FrameStart()
    {
        if (_writer == null)
        {
            return;
        }

        var clock = _runtime.Clock;
        try
        {
            _writer.WriteFrame(clock.FrameCount, clock.UnscaledDeltaTime, clock.RealtimeSinceStartup, _runtime.Screen.Width, _runtime.Screen.Height, _runtime.Input);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            EngineLog.LogError($"Recording '{_writer.FilePath}': stopped after {_writer.FrameCount} frames: {ex.Message}");
            Close();
        }
    }

    /// <summary>After the frame's destroys: the state a replay compares at the end of the same frame.</summary>
    public override void EndOfFrame()
    {
        var second = Math.Floor(_runtime.Clock.GameTimeDouble);
        if (_writer == null || second <= _hashedSecond)
        {
            return;
        }

        _hashedSecond = second;
        try
        {
            _writer.WriteStateHash(_runtime.Clock.FrameCount, StateHash.Compute(_runtime));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            EngineLog.LogError($"Recording '{_writer.FilePath}': stopped after {_writer.FrameCount} frames: {ex.Message}");
            Close();
        }
    }

    public override void Shutdown() => Close();

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Recording '{writer!.FilePath}': could not be closed: {ex.Message}");
        }
    }
}
