using System.Globalization;
using System.Net;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Timing;

namespace Tavo.Engine.Net;

/// <summary>
/// Runs HTTP requests on background I/O and finishes them on the main thread at the start of each
/// frame. Time-outs count the engine's real-time clock, so a hand-stepped clock drives them in tests.
/// The per-frame poll allocates nothing while nothing finishes. Main thread only.
/// </summary>
#pragma warning disable CA1001 // Released in Shutdown: the runtime owns its systems and stops each one once.
public sealed class HttpService : EngineSystem
#pragma warning restore CA1001
{
    private readonly HttpClient _client;
    private readonly Clock _clock;
    private readonly List<HttpRequest> _active = new();
    private readonly List<HttpRequest> _finished = new();
    private bool _stopped;

    public HttpService(Clock clock, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        handler ??= new SocketsHttpHandler
        {
            // Decompressed bytes count against the size limit, so a small compressed bomb is caught too.
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // Each request has its own time-out on the engine clock.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Completions reach game code before any other system or behaviour runs in the frame.</summary>
    public override int Order => -1000;

    /// <summary>Requests sent and not yet finished.</summary>
    public int InFlight => _active.Count;

    /// <summary>The service of <paramref name="runtime"/>, created on first use.</summary>
    public static HttpService For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var service = runtime.GetSystem<HttpService>();
        if (service is null)
        {
            service = new HttpService(runtime.Clock);
            runtime.AddSystem(service);
        }

        return service;
    }

    /// <summary>
    /// Starts <paramref name="request"/> at once. Every failure, a malformed address included, comes
    /// back through the request's outcome at the next poll; nothing is thrown.
    /// </summary>
    public HttpRequest Send(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.IsSent || request.IsDisposed)
        {
            EngineLog.LogError("HTTP: a request can be sent only once.");
            return request;
        }

        request.Result = HttpResult.InProgress;
        if (_stopped)
        {
            request.Finish(HttpResult.Aborted, 0, "The engine has stopped.", Array.Empty<byte>());
            return request;
        }

        var timeout = request.TimeoutSeconds;
        request.Deadline = float.IsFinite(timeout) && timeout > 0f ? _clock.RealtimeSinceStartup + timeout : float.PositiveInfinity;
        _active.Add(request);

        var message = BuildMessage(request, out var fault);
        if (message is null)
        {
            request.PendingResult = HttpResult.MalformedAddress;
            request.PendingError = fault;
            request.Transfer = Task.CompletedTask;
            return request;
        }

        var cancellation = new CancellationTokenSource();
        request.Cancellation = cancellation;
        var limit = Math.Max(0, request.MaxResponseBytes);
        // Off the main thread from the first instruction: no synchronisation context of the game sees it.
        request.Transfer = Task.Run(() => TransferAsync(request, message, limit, cancellation));
        return request;
    }

    public override void FrameStart() => Poll();

    /// <summary>Finishes what completed or timed out, then calls back in the order the requests were sent.</summary>
    public void Poll()
    {
        if (_active.Count == 0)
        {
            return;
        }

        var now = _clock.RealtimeSinceStartup;
        var keep = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.IsDisposed)
            {
                r.Finish(HttpResult.Aborted, 0, "Request disposed.", Array.Empty<byte>());
                continue;
            }

            if (r.Transfer!.IsCompleted)
            {
                var result = r.AbortRequested ? HttpResult.Aborted : r.PendingResult;
                var error = r.AbortRequested ? "Request aborted." : r.PendingError;
                r.Finish(result, r.PendingStatus, error, r.AbortRequested ? Array.Empty<byte>() : r.PendingBytes);
                _finished.Add(r);
            }
            else if (r.AbortRequested)
            {
                r.Finish(HttpResult.Aborted, 0, "Request aborted.", Array.Empty<byte>());
                _finished.Add(r);
            }
            else if (now >= r.Deadline)
            {
                r.CancelTransfer();
                r.Finish(HttpResult.TimedOut, 0, "Timed out after " + r.TimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s.", Array.Empty<byte>());
                _finished.Add(r);
            }
            else
            {
                _active[keep++] = r;
            }
        }

        if (keep < _active.Count)
        {
            _active.RemoveRange(keep, _active.Count - keep);
        }

        // Callbacks may send new requests or dispose finished ones; both are safe here.
        for (var i = 0; i < _finished.Count; i++)
        {
            var r = _finished[i];
            var callback = r.Completed;
            if (callback is null || r.IsDisposed)
            {
                continue;
            }

            try
            {
                callback(r);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }

        _finished.Clear();
    }

    /// <summary>Cancels everything in flight; those requests end as aborted, without callbacks.</summary>
    public override void Shutdown()
    {
        _stopped = true;
        foreach (var r in _active)
        {
            r.CancelTransfer();
            if (!r.IsDisposed)
            {
                r.Finish(HttpResult.Aborted, 0, "The engine has stopped.", Array.Empty<byte>());
            }
        }

        _active.Clear();
        _client.Dispose();
    }

    private static HttpRequestMessage? BuildMessage(HttpRequest request, out string fault)
    {
        fault = string.Empty;
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            fault = "Malformed address \"" + request.Url + "\": expected an absolute http or https address.";
            return null;
        }

        HttpRequestMessage? message = null;
        try
        {
            message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
            if (request.Body is not null || message.Method == HttpMethod.Post)
            {
                message.Content = new ByteArrayContent(request.Body ?? Array.Empty<byte>());
                if (!string.IsNullOrEmpty(request.ContentType)
                    && (HasLineBreak(request.ContentType) || !message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType)))
                {
                    message.Dispose();
                    fault = "The content type \"" + request.ContentType + "\" cannot be sent.";
                    return null;
                }
            }

            foreach (var (name, value) in request.Headers)
            {
                if (HasLineBreak(value))
                {
                    message.Dispose();
                    fault = "The header \"" + name + "\" holds a line break.";
                    return null;
                }

                if (!message.Headers.TryAddWithoutValidation(name, value)
                    && (message.Content is null || !message.Content.Headers.TryAddWithoutValidation(name, value)))
                {
                    message.Dispose();
                    fault = "The header \"" + name + "\" cannot be sent.";
                    return null;
                }
            }

            return message;
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidOperationException)
        {
            message?.Dispose();
            fault = "The request cannot be built: " + ex.Message;
            return null;
        }
    }

    // Background: fills the request's pending outcome and never throws.
    private async Task TransferAsync(HttpRequest request, HttpRequestMessage message, int limit, CancellationTokenSource cancellation)
    {
        var token = cancellation.Token;
        try
        {
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            request.PendingStatus = (int)response.StatusCode;
            var declared = response.Content.Headers.ContentLength;
            if (declared > limit)
            {
                TooLarge(request, limit);
                return;
            }

            var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                // One byte past the limit tells "too large" from "exactly the limit" without reading on.
                var buffer = new byte[(int)Math.Min(declared + 1 ?? 16 * 1024, (long)limit + 1)];
                var length = 0;
                while (length <= limit)
                {
                    if (length == buffer.Length)
                    {
                        Array.Resize(ref buffer, (int)Math.Min(Math.Max((long)buffer.Length * 2, 16 * 1024), (long)limit + 1));
                    }

                    var read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
                    if (read == 0)
                    {
                        break;
                    }

                    length += read;
                }

                if (length > limit)
                {
                    TooLarge(request, limit);
                    return;
                }

                request.PendingBytes = length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
            }

            if (response.IsSuccessStatusCode)
            {
                request.PendingResult = HttpResult.Success;
            }
            else
            {
                request.PendingResult = HttpResult.ProtocolError;
                request.PendingError = "HTTP " + request.PendingStatus.ToString(CultureInfo.InvariantCulture)
                    + (string.IsNullOrEmpty(response.ReasonPhrase) ? string.Empty : " " + response.ReasonPhrase);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Timed out or aborted: the main thread has already decided the outcome.
            request.PendingResult = HttpResult.Aborted;
            request.PendingError = "Request aborted.";
        }
        catch (Exception ex)
        {
            request.PendingResult = HttpResult.ConnectionError;
            request.PendingError = "Connection failed: " + Describe(ex);
        }
        finally
        {
            message.Dispose();
            cancellation.Dispose();
        }
    }

    // The unvalidated adds would pass a line break on, making a header of its own.
    private static bool HasLineBreak(string value) => value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0;

    private static void TooLarge(HttpRequest request, int limit)
    {
        request.PendingResult = HttpResult.ResponseTooLarge;
        request.PendingError = "The reply is larger than the limit of " + limit.ToString(CultureInfo.InvariantCulture) + " bytes.";
        request.PendingBytes = Array.Empty<byte>();
    }

    private static string Describe(Exception ex)
    {
        // The innermost message names the cause (refused, reset, unknown host) rather than the wrapper.
        var inner = ex;
        while (inner.InnerException is not null)
        {
            inner = inner.InnerException;
        }

        return ReferenceEquals(inner, ex) ? ex.Message : ex.Message + " (" + inner.Message + ")";
    }
}
