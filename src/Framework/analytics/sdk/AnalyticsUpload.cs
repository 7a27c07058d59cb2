using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Tavo.Engine.Diagnostics;

namespace IC.Analytics;

/// <summary>
/// Sends analytics records to the studio server from a queue on disk, on a thread of its own, so a frame
/// only hands a finished line over. Lines go into a segment file ("*.jsonl.open" while written, locked);
/// each send seals it ("*.jsonl") and posts every sealed segment, oldest first, in batches; a segment is
/// deleted once the server has answered every batch of it. A send that fails waits 1 s, then twice as
/// long each time up to a minute, and keeps the queue. A segment left open by a process that is gone is
/// sealed and sent by the next one. Every record carries its own id and the server stores one per id,
/// so a batch sent twice (a crash between the answer and the delete) still counts once. A line that does
/// not read back is named with its file in a warning, the file is kept aside as "*.corrupt", and its
/// other lines and the rest of the queue still go; a batch the server refuses (4xx) keeps its file aside
/// as "*.rejected" with the server's reason.
/// </summary>
internal sealed class AnalyticsUpload : IDisposable
{
    public const string FolderName = "analytics-queue";
    public const string Route = "analytics/events";
    public const int BatchEvents = 200;
    // Well under what a proxy in front of the server usually lets through (64 KiB), so no batch is refused for its size.
    public const int BatchBytes = 48 * 1024;

    private const string SealedSuffix = ".jsonl";
    private const string OpenSuffix = ".jsonl.open";

    private static readonly TimeSpan _firstBackoff = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan _lastBackoff = TimeSpan.FromMinutes(1);

    // Lines come in bunches (a level's end); a short wait sends them in one batch.
    private static readonly TimeSpan _linger = TimeSpan.FromMilliseconds(250);

    private readonly ConcurrentQueue<byte[]> _incoming = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly HttpClient _http;
    private readonly Uri _endpoint;
    private readonly string _device;
    private readonly string _package;
    private readonly Thread _thread;
    private FileStream? _segment;
    private string? _segmentPath;
    private int _segmentNumber;
    private TimeSpan _backoff = TimeSpan.Zero;
    private volatile bool _stopping;
    private volatile bool _abandoned;
    private long _sent;

    public AnalyticsUpload(string serverUrl, string folder, string device, string package, TimeSpan? requestTimeout = null)
    {
        var baseUrl = serverUrl.EndsWith('/') ? serverUrl : serverUrl + "/";
        _endpoint = new Uri(new Uri(baseUrl, UriKind.Absolute), Route);
        Folder = Path.GetFullPath(folder);
        _device = device;
        _package = package;
        _http = new HttpClient { Timeout = requestTimeout ?? TimeSpan.FromSeconds(10) };
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics upload" };
        _thread.Start();
    }

    /// <summary>The queue folder, beside the preferences file.</summary>
    public string Folder { get; }

    /// <summary>Records the server has taken (new or repeats), since this upload started.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>Lines handed over and not written to the queue yet.</summary>
    public int Waiting => _incoming.Count;

    /// <summary>Hands one JSON line (with its id, ending in '\n') to the upload thread; never blocks.</summary>
    public void Enqueue(byte[] line)
    {
        _incoming.Enqueue(line);
        _wake.Set();
    }

    /// <summary>
    /// Writes what is waiting, tries one last send, and stops; waits at most <paramref name="budget"/>
    /// (what is not sent by then stays queued on disk for the next start).
    /// </summary>
    public void Close(TimeSpan budget)
    {
        _stopping = true;
        _wake.Set();
        if (!_thread.Join(budget))
        {
            EngineLog.LogWarning($"Analytics: the server did not take the queue within {budget.TotalSeconds:0.#} s; it stays in '{Folder}' for the next start.");
            return;
        }

        Dispose();
    }

    /// <summary>Frees the client once the thread has ended; <see cref="Close"/> does it itself.</summary>
    public void Dispose()
    {
        if (_thread.IsAlive)
        {
            return;
        }

        _http.Dispose();
        _wake.Dispose();
        _segment?.Dispose();
    }

    /// <summary>Stops as a crash would: the queue stays on disk as it is, nothing more is sent. For tests.</summary>
    internal void Abandon()
    {
        _abandoned = true;
        _stopping = true;
        _wake.Set();
        _thread.Join();
        Dispose();
    }

    private void Run()
    {
        var nextSend = Stopwatch.GetTimestamp();
        var ready = false;
        string? problem = null;
        try
        {
            while (true)
            {
                try
                {
                    if (!ready)
                    {
                        Directory.CreateDirectory(Folder);
                        AdoptLeftOpen();
                        ready = true;
                    }

                    WriteWaiting();
                    if (_abandoned)
                    {
                        return;
                    }

                    if (_stopping)
                    {
                        SendQueue();
                        return;
                    }

                    if (Stopwatch.GetTimestamp() >= nextSend && HasWork())
                    {
                        _backoff = SendQueue() ? TimeSpan.Zero : Next(_backoff);
                        nextSend = Stopwatch.GetTimestamp() + (long)(_backoff.TotalSeconds * Stopwatch.Frequency);
                    }

                    problem = null;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    if (_stopping)
                    {
                        // What is still in memory is the one thing a folder out of reach loses.
                        EngineLog.LogWarning($"Analytics: the queue folder '{Folder}' cannot be used at exit ({ex.Message}); {_incoming.Count} record(s) are not sent.");
                        return;
                    }

                    // The disk may come back (a full disk emptied): say it once, keep the lines in memory, try again later.
                    if (problem != ex.Message)
                    {
                        EngineLog.LogWarning($"Analytics: the queue folder '{Folder}' cannot be used ({ex.Message}); trying again.");
                    }

                    problem = ex.Message;
                    CloseSegment();
                    _backoff = Next(_backoff);
                    nextSend = Stopwatch.GetTimestamp() + (long)(_backoff.TotalSeconds * Stopwatch.Frequency);
                }

                var wait = Timeout.InfiniteTimeSpan;
                if (_backoff > TimeSpan.Zero)
                {
                    var left = nextSend - Stopwatch.GetTimestamp();
                    wait = left > 0 ? TimeSpan.FromSeconds((double)left / Stopwatch.Frequency) : TimeSpan.Zero;
                }

                if (_wake.WaitOne(wait) && _backoff == TimeSpan.Zero && !_stopping)
                {
                    _wake.WaitOne(_linger);
                }
            }
        }
        finally
        {
            CloseSegment();
        }
    }

    private static TimeSpan Next(TimeSpan backoff) =>
        backoff == TimeSpan.Zero ? _firstBackoff : TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, _lastBackoff.Ticks));

    private bool HasWork() => _segment is { Length: > 0 } || Directory.EnumerateFiles(Folder, "*" + SealedSuffix).Any();

    private void WriteWaiting()
    {
        if (_incoming.IsEmpty)
        {
            return;
        }

        if (_segment is null)
        {
            // Time first, so names sort oldest first; the process id keeps two games in one folder apart.
            _segmentPath = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture,
                $"{DateTime.UtcNow:yyyyMMddHHmmssfff}-{Environment.ProcessId}-{_segmentNumber++:D4}{OpenSuffix}"));
            _segment = new FileStream(_segmentPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }

        // A line leaves memory only once it is written.
        while (_incoming.TryPeek(out var line))
        {
            _segment.Write(line);
            _incoming.TryDequeue(out _);
        }

        _segment.Flush(flushToDisk: true);
    }

    private void CloseSegment()
    {
        _segment?.Dispose();
        _segment = null;
    }

    /// <summary>Closes the segment being written and makes it one to send.</summary>
    private void Seal()
    {
        if (_segment is null)
        {
            return;
        }

        var empty = _segment.Length == 0;
        CloseSegment();
        if (empty)
        {
            File.Delete(_segmentPath!);
        }
        else
        {
            File.Move(_segmentPath!, _segmentPath![..^OpenSuffix.Length] + SealedSuffix);
        }
    }

    /// <summary>Seals the open segments of processes that are gone (their lock went with them).</summary>
    private void AdoptLeftOpen()
    {
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + OpenSuffix))
        {
            try
            {
                using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                {
                }

                File.Move(path, path[..^OpenSuffix.Length] + SealedSuffix);
            }
            catch (IOException)
            {
                // Still written by a running game: that one sends it.
            }
        }
    }

    /// <summary>Posts every sealed segment; false when the server could not be reached or answered an error.</summary>
    private bool SendQueue()
    {
        Seal();
        var files = Directory.EnumerateFiles(Folder, "*" + SealedSuffix).Order(StringComparer.Ordinal).ToList();
        foreach (var file in files)
        {
            if (!SendFile(file))
            {
                return false;
            }
        }

        return true;
    }

    private bool SendFile(string file)
    {
        List<byte[]> lines;
        var bad = 0;
        try
        {
            lines = ReadLines(file, ref bad);
        }
        catch (FileNotFoundException)
        {
            // Another game on this folder sent it first.
            return true;
        }

        var start = 0;
        while (start < lines.Count)
        {
            var end = start;
            var bytes = 0;
            while (end < lines.Count && end - start < BatchEvents && (end == start || bytes + lines[end].Length < BatchBytes))
            {
                bytes += lines[end++].Length;
            }

            var outcome = Post(lines, start, end, out var reason);
            if (outcome == Outcome.Retry)
            {
                return false;
            }

            if (outcome == Outcome.Refused)
            {
                SetAside(file, ".rejected", $"the server refused a batch of it ({reason})");
                return true;
            }

            Interlocked.Add(ref _sent, end - start);
            start = end;
        }

        if (bad > 0)
        {
            SetAside(file, ".corrupt", $"{bad} line(s) of it do not read as records; its other {lines.Count} were sent");
        }
        else
        {
            File.Delete(file);
        }

        return true;
    }

    /// <summary>The lines that read as records (a JSON object with a string "id"); counts the others.</summary>
    private static List<byte[]> ReadLines(string file, ref int bad)
    {
        var data = File.ReadAllBytes(file);
        var lines = new List<byte[]>();
        var from = 0;
        while (from < data.Length)
        {
            var end = Array.IndexOf(data, (byte)'\n', from);
            var stop = end < 0 ? data.Length : end;
            var line = data.AsSpan(from, stop - from);
            from = stop + 1;
            if (line.IsEmpty)
            {
                continue;
            }

            if (IsRecord(line))
            {
                lines.Add(line.ToArray());
            }
            else
            {
                bad++;
            }
        }

        return lines;
    }

    private static bool IsRecord(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                && doc.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private Outcome Post(List<byte[]> lines, int start, int end, out string reason)
    {
        using var body = new MemoryStream();
        using (var w = new Utf8JsonWriter(body))
        {
            w.WriteStartObject();
            w.WriteString("device", _device);
            w.WriteString("package", _package);
            w.WriteStartArray("events");
            for (var i = start; i < end; i++)
            {
                w.WriteRawValue(lines[i].AsSpan().TrimEnd((byte)'\n'), skipInputValidation: true);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        try
        {
            using var content = new ByteArrayContent(body.GetBuffer(), 0, (int)body.Length);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            using var response = _http.Send(new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = content });
            var code = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                reason = string.Empty;
                return Outcome.Sent;
            }

            using var reader = new StreamReader(response.Content.ReadAsStream());
            reason = $"{code}: {reader.ReadToEnd().Trim()}";
            // Too many requests and the server's own troubles pass; a refusal of the data does not.
            return code is >= 400 and < 500 and not (int)HttpStatusCode.TooManyRequests and not (int)HttpStatusCode.RequestTimeout
                ? Outcome.Refused
                : Outcome.Retry;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            reason = ex.Message;
            return Outcome.Retry;
        }
    }

    private void SetAside(string file, string suffix, string why)
    {
        var aside = file + suffix;
        File.Move(file, aside, overwrite: true);
        EngineLog.LogWarning($"Analytics: the queue file '{file}' is kept aside as '{aside}': {why}.");
    }

    private enum Outcome
    {
        Sent,
        Retry,
        Refused,
    }
}
