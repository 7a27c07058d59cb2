using Tavo.Engine.Diagnostics;

namespace IC.Analytics;

/// <summary>
/// An append-only file of lines, kept bounded: once the next line would take it past
/// <see cref="RotateBytes"/>, it becomes "{file}.1" (replacing the older one) and a new file starts.
/// Lines wait in memory until <see cref="Flush"/>, so callers never touch the disk.
/// </summary>
internal sealed class AnalyticsLogFile
{
    public const long DefaultRotateBytes = 1024 * 1024;

    private readonly List<byte[]> _pending = new();
    private FileStream? _stream;
    private long _size;
    private bool _failed;

    public AnalyticsLogFile(string filePath, long rotateBytes = DefaultRotateBytes)
    {
        FilePath = Path.GetFullPath(filePath);
        RotateBytes = rotateBytes;
    }

    public string FilePath { get; }

    public string RotatedPath => FilePath + ".1";

    public long RotateBytes { get; }

    public int PendingCount => _pending.Count;

    public void Append(byte[] line)
    {
        if (!_failed)
        {
            _pending.Add(line);
        }
    }

    /// <summary>Appends the waiting lines in one go. Main thread, at the end of a frame.</summary>
    public void Flush()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        try
        {
            _stream ??= Open();
            foreach (var line in _pending)
            {
                if (_size > 0 && _size + line.Length > RotateBytes)
                {
                    Rotate();
                }

                _stream.Write(line);
                _size += line.Length;
            }

            _stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Analytics are not worth stopping the game for: say it once and stop writing.
            _failed = true;
            CloseStream();
            EngineLog.LogWarning($"Analytics file '{FilePath}' cannot be written ({ex.Message}); analytics are no longer recorded to it.");
        }
        finally
        {
            _pending.Clear();
        }
    }

    public void Close()
    {
        Flush();
        CloseStream();
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var s = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 4096);
        _size = s.Length;
        return s;
    }

    private void Rotate()
    {
        CloseStream();
        File.Move(FilePath, RotatedPath, overwrite: true);
        _stream = Open();
    }

    private void CloseStream()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Nothing more can be saved from a file that fails on close.
        }

        _stream = null;
    }
}
