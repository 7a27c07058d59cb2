using Tavo.Engine.Diagnostics;

/// <summary>One engine log message queued by <see cref="LogWriteOut"/> for writing to its file.</summary>
#pragma warning disable CA1050 // Global namespace: part of the log front's module, which callers name unqualified.
public struct LogItem
{
    /// <summary>The message text as the engine logged it.</summary>
    public string messageString;

    /// <summary>The stack trace the engine passed with the message; may be empty.</summary>
    public string stackTrace;

    /// <summary>The engine's level of the message (error, assert, warning, log, exception).</summary>
    public LogType logType;

    /// <summary>Local date and time when queued.</summary>
    public DateTime time;
}
