using System.Diagnostics;

namespace Tavo.Engine.Diagnostics;

/// <summary>Handler of log messages; may be called on any thread.</summary>
public delegate void LogMessageHandler(string condition, string stackTrace, LogType type);

/// <summary>
/// The engine log: three levels (message, warning, error) plus the exception and assert kinds of
/// <see cref="LogType"/>. Safe to call from any thread; every message reaches
/// <see cref="MessageReceivedThreaded"/> on the thread that logged it.
/// </summary>
public static class EngineLog
{
    private static readonly object _sinkLock = new();
    private static TextWriter? _sink = Console.Error;
    private static LogType _minimumConsoleLevel = LogType.Log;

    /// <summary>Raised for every message on the logging thread. Handlers must not block.</summary>
    public static event LogMessageHandler? MessageReceivedThreaded;

    /// <summary>Where formatted lines go; null silences the console (handlers still run).</summary>
    public static TextWriter? Sink
    {
        get { lock (_sinkLock) { return _sink; } }
        set { lock (_sinkLock) { _sink = value; } }
    }

    /// <summary>Lines less severe than this are not written to the sink (handlers still run).</summary>
    public static LogType ConsoleLevel
    {
        get => _minimumConsoleLevel;
        set => _minimumConsoleLevel = value;
    }

    public static void Log(object? message) => Write(LogType.Log, message);

    public static void LogWarning(object? message) => Write(LogType.Warning, message);

    public static void LogError(object? message) => Write(LogType.Error, message);

    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Emit(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);
    }

    public static void Write(LogType type, object? message)
    {
        var text = message?.ToString() ?? "Null";
        // Stack traces are only worth their cost for errors.
        var trace = type is LogType.Error or LogType.Exception or LogType.Assert ? new StackTrace(2, false).ToString() : string.Empty;
        Emit(type, text, trace);
    }

    private static void Emit(LogType type, string text, string trace)
    {
        var sink = Sink;
        if (sink != null && Rank(type) >= Rank(_minimumConsoleLevel))
        {
            lock (_sinkLock)
            {
                sink.WriteLine(Prefix(type) + text);
                if (type == LogType.Exception && trace.Length > 0)
                {
                    sink.WriteLine(trace);
                }
            }
        }

        var handlers = MessageReceivedThreaded;
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((LogMessageHandler)handler)(text, trace, type);
            }
            catch (Exception ex)
            {
                // A broken handler must not break logging for everyone else.
                lock (_sinkLock)
                {
                    _sink?.WriteLine("[error] log handler failed: " + ex.Message);
                }
            }
        }
    }

    private static int Rank(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    private static string Prefix(LogType type) => type switch
    {
        LogType.Log => "[log] ",
        LogType.Warning => "[warning] ",
        LogType.Assert => "[assert] ",
        LogType.Exception => "[exception] ",
        _ => "[error] ",
    };

    /// <summary>Drops every handler; used when a fresh engine starts (tests).</summary>
    internal static void ResetHandlers() => MessageReceivedThreaded = null;
}
