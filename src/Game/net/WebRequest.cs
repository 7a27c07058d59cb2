using System.Net;
using System.Net.Http.Headers;

namespace MirnBasic.Common;

/// <summary>
/// One HTTP request: started at once, completed on background I/O, read on the main thread. The time-out
/// runs on the engine's real-time clock, checked when the channel polls, so hand-stepped clocks drive it.
/// </summary>
internal sealed class WebRequest : IDisposable
{
    /// <summary>Largest response kept; a larger one fails (images are the biggest answers).</summary>
    public const int MaxResponseBytes = 8 * 1024 * 1024;

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = false,
        MaxConnectionsPerServer = 64,
    })
    {
        // The engine clock decides; this only bounds a request whose owner stopped polling.
        Timeout = TimeSpan.FromMinutes(15),
    };

    private readonly CancellationTokenSource _cts = new();
    private volatile bool _done;
    private int _finishing;
    private string? _error;
    private byte[]? _data;

    private WebRequest(string method, string url, double startedAt, float timeoutSeconds)
    {
        Method = method;
        Url = url;
        StartedAt = startedAt;
        Timeout = timeoutSeconds;
    }

    public string Method { get; }

    public string Url { get; }

    public double StartedAt { get; }

    public float Timeout { get; }

    /// <summary>Finished: successfully, with an HTTP error status, a transport failure or a time-out.</summary>
    public bool isDone => _done;

    /// <summary>The failure once done, or null on success.</summary>
    public string? error => _done ? _error : null;

    /// <summary>The response body once done successfully.</summary>
    public byte[]? data => _done ? _data : null;

    public static WebRequest Post(string url, byte[] body, float timeoutSeconds, double now)
    {
        var r = new WebRequest("POST", url, now, timeoutSeconds);
        r.Start(body);
        return r;
    }

    public static WebRequest Get(string url, float timeoutSeconds, double now)
    {
        var r = new WebRequest("GET", url, now, timeoutSeconds);
        r.Start(null);
        return r;
    }

    /// <summary>Ends the request as timed out once <see cref="Timeout"/> seconds have passed on the clock.</summary>
    public void CheckTimeout(double now)
    {
        if (!_done && now - StartedAt >= Timeout)
        {
            Finish(null, $"Request timeout after {Timeout:0.##} s: {Method} {Url}");
            _cts.Cancel();
        }
    }

    public void Dispose()
    {
        if (!_done)
        {
            Finish(null, "Request aborted");
        }

        _cts.Cancel();
        _cts.Dispose();
    }

    private void Start(byte[]? body)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(null, $"Malformed address '{Url}'");
            return;
        }

        HttpRequestMessage msg;
        try
        {
            msg = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
            if (body != null)
            {
                msg.Content = new ByteArrayContent(body);
                msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            }
        }
        catch (Exception ex) when (ex is ArgumentException or UriFormatException or InvalidOperationException)
        {
            Finish(null, $"Malformed address '{Url}': {ex.Message}");
            return;
        }

        _ = RunAsync(msg, _cts.Token);
    }

    private async Task RunAsync(HttpRequestMessage msg, CancellationToken token)
    {
        try
        {
            using (msg)
            using (var resp = await Http.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                if (!resp.IsSuccessStatusCode)
                {
                    Finish(null, $"HTTP/1.1 {(int)resp.StatusCode} {resp.ReasonPhrase}");
                    return;
                }

                if (resp.Content.Headers.ContentLength > MaxResponseBytes)
                {
                    Finish(null, $"Response too large: {resp.Content.Headers.ContentLength} bytes from {Url}");
                    return;
                }

                await using var stream = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                using var ms = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int read;
                while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    if (ms.Length + read > MaxResponseBytes)
                    {
                        Finish(null, $"Response too large: over {MaxResponseBytes} bytes from {Url}");
                        return;
                    }

                    ms.Write(buffer, 0, read);
                }

                Finish(ms.ToArray(), null);
            }
        }
        catch (OperationCanceledException)
        {
            Finish(null, "Request aborted");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            Finish(null, "Cannot connect to destination host: " + ex.Message);
        }
    }

    private void Finish(byte[]? data, string? error)
    {
        // The I/O thread and the main thread (time-out, dispose) may both try: the first one wins.
        if (Interlocked.CompareExchange(ref _finishing, 1, 0) != 0)
        {
            return;
        }

        _data = data;
        _error = error;
        // Published last: the main thread reads data and error only after it sees done.
        _done = true;
    }
}
