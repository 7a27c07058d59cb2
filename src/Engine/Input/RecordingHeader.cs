namespace Tavo.Engine.Input;

/// <summary>What a recorded session started from.</summary>
public sealed class RecordingHeader
{
    public int Seed { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The build that recorded the session, or null (older recordings do not say).</summary>
    public string? Build { get; init; }

    /// <summary>The preferences file's JSON object at the start, or null when the session started without one.</summary>
    public string? Preferences { get; init; }
}
