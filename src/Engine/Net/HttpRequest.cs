using System.Text;

namespace Tavo.Engine.Net;

/// <summary>
/// One HTTP request and, once <see cref="IsDone"/>, its outcome. Started by <see cref="Send"/> (or
/// <see cref="HttpService.Send"/>), run on background I/O, and finished on the main thread when the
/// engine polls at the start of a frame: the outcome fields change and <see cref="Completed"/> runs
/// there, never on another thread and never inside <see cref="Send"/>.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    public const float DefaultTimeoutSeconds = 30f;

    public const int DefaultMaxResponseBytes = 16 * 1024 * 1024;

    private static readonly byte[] _noBytes = Array.Empty<byte>();
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private string? _text;

    public HttpRequest(string method, string url)
    {
        Method = method ?? string.Empty;
        Url = url ?? string.Empty;
    }

    public static HttpRequest Get(string url) => new("GET", url);

    public static HttpRequest Post(string url, byte[]? body, string? contentType = null) =>
        new("POST", url) { Body = body, ContentType = contentType };

    public string Method { get; }

    public string Url { get; }

    /// <summary>Bytes sent as the body; a POST without a body sends an empty one.</summary>
    public byte[]? Body { get; set; }

    public string? ContentType { get; set; }

    /// <summary>Seconds of real time from sending to giving up; zero or less waits for ever.</summary>
    public float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>Longest reply body accepted; a longer one fails without being read further.</summary>
    public int MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Runs on the main thread when the request finishes (not when it is disposed first).</summary>
    public Action<HttpRequest>? Completed { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public HttpResult Result { get; internal set; }

    public bool IsSent => Result != HttpResult.None;

    public bool IsDone => Result is not (HttpResult.None or HttpResult.InProgress);

    public bool Succeeded => Result == HttpResult.Success;

    /// <summary>The reply's status code; 0 when no reply arrived.</summary>
    public int StatusCode { get; internal set; }

    /// <summary>Empty on success; otherwise what went wrong, in words.</summary>
    public string Error { get; internal set; } = string.Empty;

    /// <summary>The reply body (also for error statuses); empty until done.</summary>
    public byte[] ResponseBytes { get; internal set; } = _noBytes;

    /// <summary>The reply body as UTF-8 text.</summary>
    public string ResponseText
    {
        get
        {
            if (_text is null)
            {
                var bytes = ResponseBytes.AsSpan();
                if (bytes.StartsWith("\uFEFF"u8))
                {
                    bytes = bytes[3..];
                }

                _text = Encoding.UTF8.GetString(bytes);
            }

            return _text;
        }
    }

    public bool IsDisposed { get; private set; }

    // Owned by HttpService: the running transfer and what it found.
    internal Task? Transfer { get; set; }

    internal CancellationTokenSource? Cancellation { get; set; }

    internal float Deadline { get; set; }

    internal bool AbortRequested { get; private set; }

    internal HttpResult PendingResult { get; set; }

    internal int PendingStatus { get; set; }

    internal string PendingError { get; set; } = string.Empty;

    internal byte[] PendingBytes { get; set; } = _noBytes;

    /// <summary>Adds a request header (sent as given; a name the protocol refuses fails the request).</summary>
    public HttpRequest SetHeader(string name, string value)
    {
        if (IsSent)
        {
            throw new InvalidOperationException("Headers cannot change after the request was sent.");
        }

        _headers.Add(new KeyValuePair<string, string>(name ?? string.Empty, value ?? string.Empty));
        return this;
    }

    /// <summary>Sends through the running engine's <see cref="HttpService"/>.</summary>
    public HttpRequest Send() => HttpService.For(EngineRuntime.Require()).Send(this);

    /// <summary>Stops the transfer; the request finishes as <see cref="HttpResult.Aborted"/> at the next poll.</summary>
    public void Abort()
    {
        if (Result != HttpResult.InProgress || AbortRequested)
        {
            return;
        }

        AbortRequested = true;
        CancelTransfer();
    }

    /// <summary>Stops the transfer if it runs and drops the outcome; no callback runs after this.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Completed = null;
        CancelTransfer();
    }

    internal void CancelTransfer()
    {
        try
        {
            Cancellation?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer finished and released it meanwhile.
        }
    }

    internal void Finish(HttpResult result, int status, string error, byte[] bytes)
    {
        StatusCode = status;
        Error = error;
        ResponseBytes = bytes;
        _text = null;
        Transfer = null;
        Cancellation = null;
        Result = result;
    }
}
