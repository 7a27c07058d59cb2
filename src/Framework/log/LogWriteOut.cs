using System.Globalization;
using System.Text;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Storage;

/// <summary>
/// Writes every engine log message to a file. Loggers on any thread only enqueue under
/// <see cref="m_writeObject"/> and set <see cref="m_writeEvent"/>; the main thread drains the queue at
/// the end of each frame (<see cref="WriteOut"/>), so no logger ever waits for the disk. A file that
/// cannot be written is given up once with a warning; the game goes on.
/// </summary>
#pragma warning disable CA1050 // Global namespace: part of the log front's module, which callers name unqualified.
public sealed class LogWriteOut : IDisposable
{
    private readonly Queue<LogItem> m_vLogs = new();
    private readonly ManualResetEventSlim m_writeEvent = new(false);
    private readonly object m_writeObject = new();
    private readonly List<LogItem> _batch = new();
    private readonly StringBuilder _line = new(256);
    private StreamWriter? _file;
    private bool _failed;
    private volatile bool _isOpen = true;
    private bool _disposed;

    /// <summary>Starts capturing; the file is created in <paramref name="folder"/> (default: a "logs" folder
    /// beside the preferences file) when the first message is written.</summary>
    public LogWriteOut(string? folder = null)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        FilePath = Path.Combine(folder ?? DefaultFolder(), $"tavo-{stamp}-{Environment.ProcessId}.log");
        EngineLog.MessageReceivedThreaded += OnLogMessageThread;
        EngineRuntime.Current?.GetOrAddSystem(() => new LogWriteOutPump()).Add(this);
    }

    /// <summary>True until <see cref="Release"/>; while false, messages are no longer queued.</summary>
    public bool IsOpen
    {
        get => _isOpen;
        set => _isOpen = value;
    }

    /// <summary>Full path of the log file, "tavo-{time}-{process id}.log"; the file exists once the first message is written.</summary>
    public string FilePath { get; }

    /// <summary>Engine log handler, called on any thread: queues the message under the lock and wakes the writer. Ignored once closed.</summary>
    public void OnLogMessageThread(string condition, string stackTrace, LogType type)
    {
        if (!_isOpen)
        {
            return;
        }

        lock (m_writeObject)
        {
            m_vLogs.Enqueue(new LogItem { messageString = condition, stackTrace = stackTrace, logType = type, time = DateTime.Now });
        }

        m_writeEvent.Set();
    }

    /// <summary>Writes what was queued since the last call. The engine calls it at the end of every frame; main thread.</summary>
    public void WriteOut()
    {
        if (_disposed || !m_writeEvent.IsSet)
        {
            return;
        }

        // Reset before draining: a message queued meanwhile sets the event again for the next call.
        m_writeEvent.Reset();
        lock (m_writeObject)
        {
            while (m_vLogs.Count > 0)
            {
                _batch.Add(m_vLogs.Dequeue());
            }
        }

        if (_batch.Count == 0 || _failed)
        {
            _batch.Clear();
            return;
        }

        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                _file = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            }

            foreach (var item in _batch)
            {
                _file.WriteLine(Format(item));
            }

            _file.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Give up on the file once; the game goes on and the console still has every line.
            _failed = true;
            CloseFile();
            EngineLog.LogWarning($"Log file '{FilePath}' cannot be written ({ex.Message}); writing the log to a file is off.");
        }
        finally
        {
            _batch.Clear();
        }
    }

    /// <summary>Writes what is left, stops capturing and closes the file; a second call does nothing. The engine calls it on shutdown.</summary>
    public void Release()
    {
        if (!_disposed)
        {
            m_writeEvent.Set();
        }

        if (!_isOpen)
        {
            return;
        }

        _isOpen = false;
        EngineLog.MessageReceivedThreaded -= OnLogMessageThread;
        WriteOut();
        CloseFile();
        EngineRuntime.Current?.GetSystem<LogWriteOutPump>()?.Remove(this);
    }

    /// <summary>As <see cref="Release"/>, then frees the wake-up event; safe to call more than once.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Release();
        _disposed = true;

        // A logger thread that passed the open check may still set the event; Set on a disposed event is harmless.
        m_writeEvent.Dispose();
    }

    private string Format(in LogItem item)
    {
        _line.Clear();
        _line.Append(item.time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        _line.Append(" [").Append(item.logType.ToString()).Append("] ").Append(item.messageString);
        if (!string.IsNullOrEmpty(item.stackTrace))
        {
            foreach (var frame in item.stackTrace.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                _line.Append("\n    ").Append(frame);
            }
        }

        return _line.ToString();
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing more can be saved from a file that fails on close.
        }

        _file = null;
    }

    private static string DefaultFolder()
    {
        var runtime = EngineRuntime.Current;
        var root = runtime is not null
            ? Path.GetDirectoryName(PreferencesStore.ResolvePath(runtime.Options))
            : null;
        return Path.Combine(root ?? Path.GetTempPath(), "logs");
    }
}
