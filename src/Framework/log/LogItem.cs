using Tavo.Engine.Diagnostics;

/// <summary>One queued engine log message.</summary>
public struct LogItem
{
    public string messageString;

    public string stackTrace;

    public LogType logType;

    /// <summary>Local date and time when queued.</summary>
    public DateTime time;
}
