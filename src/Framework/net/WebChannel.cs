using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Net;

namespace MirnBasic.Common;

/// <summary>
/// The HTTP requests in flight, delivered once per frame by <see cref="OnUpdate"/> on the main thread.
/// Requests run on the engine's HTTP service (time-outs on the engine's real-time clock); they are
/// independent: no queueing, ordering or retry.
/// </summary>
public class WebChannel
{
    /// <summary>Time-out of a POST with a callback, in seconds of real time.</summary>
    public const float SendTimeout = 15f;

    /// <summary>Time-out of a POST without a callback, in seconds of real time.</summary>
    public const float SendUntrackedTimeout = 30f;

    /// <summary>Time-out of a GET, in seconds of real time; long enough for image downloads.</summary>
    public const float GetTimeout = 600f;

    /// <summary>Largest answer to a POST (messages are small).</summary>
    public const int MaxReplyBytes = 1024 * 1024;

    /// <summary>Largest download (advert images).</summary>
    public const int MaxDownloadBytes = 8 * 1024 * 1024;

    private const string ContentType = "application/octet-stream";

    private const int TooManyRequests = 429;

    private readonly List<SendStruct> ssPool = new();

    // Requests nobody waits for, kept only to count and release them.
    private readonly List<HttpRequest> _untracked = new();

    /// <summary>
    /// Told, from <see cref="OnUpdate"/>, when a request sent without a callback was refused as one too many
    /// (HTTP 429): nobody waits for such a request, but a sender that is being throttled must hear of it.
    /// Its other outcomes stay unreported.
    /// </summary>
    public event Action<string>? UntrackedThrottled;

    /// <summary>Requests with a callback that have not been delivered.</summary>
    public int InFlight => ssPool.Count;

    /// <summary>Requests sent without a callback and not finished yet.</summary>
    public int UntrackedInFlight => _untracked.Count;

    /// <summary>
    /// POSTs <paramref name="data"/> (null: empty) to <paramref name="url"/>; without a callback nobody learns
    /// the outcome. With no engine running nothing is sent: it is logged, and a callback gets the error text
    /// at the next <see cref="OnUpdate"/>.
    /// </summary>
    public void Send(string url, byte[]? data, Action<string?, byte[]?>? callback)
    {
        var request = new HttpRequest("POST", url ?? string.Empty)
        {
            Body = data ?? Array.Empty<byte>(),
            ContentType = ContentType,
            TimeoutSeconds = callback == null ? SendUntrackedTimeout : SendTimeout,
            MaxResponseBytes = MaxReplyBytes,
        };
        Start(request, callback);
    }

    /// <summary>GETs <paramref name="url"/>, failing as <see cref="Send"/> does when no engine runs.</summary>
    public void Get(string url, Action<string?, byte[]?>? callback)
    {
        var request = new HttpRequest("GET", url ?? string.Empty)
        {
            TimeoutSeconds = GetTimeout,
            MaxResponseBytes = MaxDownloadBytes,
        };
        Start(request, callback);
    }

    /// <summary>
    /// Delivers every finished request, in the order they were made; the owner calls it once per frame. A
    /// callback that throws is logged and the rest are still delivered.
    /// </summary>
    public void OnUpdate()
    {
        for (var i = 0; i < ssPool.Count;)
        {
            var s = ssPool[i];
            var r = s.request;
            if (r != null && !r.IsDone)
            {
                i++;
                continue;
            }

            ssPool.RemoveAt(i);
            var callback = s.callback;
            string? error;
            byte[]? data = null;
            if (r == null)
            {
                error = s.failure ?? "Request released";
            }
            else if (r.Succeeded)
            {
                error = null;
                data = r.ResponseBytes;
            }
            else
            {
                error = string.IsNullOrEmpty(r.Error) ? r.Result.ToString() : r.Error;
            }

            s.Dispose();
            try
            {
                callback?.Invoke(error, data);
            }
            catch (Exception ex)
            {
                // One faulty handler must not cost the other requests their delivery.
                EngineLog.LogException(ex);
            }
        }

        for (var i = _untracked.Count - 1; i >= 0; i--)
        {
            var r = _untracked[i];
            if (r.IsDone || r.IsDisposed)
            {
                _untracked.RemoveAt(i);
                var throttled = r.IsDone && r.StatusCode == TooManyRequests ? $"{r.Error} ({r.Method} {r.Url})" : null;
                r.Dispose();
                if (throttled != null)
                {
                    try
                    {
                        UntrackedThrottled?.Invoke(throttled);
                    }
                    catch (Exception ex)
                    {
                        EngineLog.LogException(ex);
                    }
                }
            }
        }
    }

    /// <summary>Releases every tracked request without calling back.</summary>
    public void Clear()
    {
        foreach (var s in ssPool)
        {
            s.Dispose();
        }

        ssPool.Clear();
    }

    private void Start(HttpRequest request, Action<string?, byte[]?>? callback)
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null || !runtime.IsRunning)
        {
            const string NoEngine = "No engine is running: request not sent";
            EngineLog.LogError($"WebChannel: {NoEngine} ({request.Method} {request.Url})");
            if (callback != null)
            {
                ssPool.Add(new SendStruct(null, callback) { failure = NoEngine });
            }

            return;
        }

        HttpService.For(runtime).Send(request);
        if (callback == null)
        {
            _untracked.Add(request);
            return;
        }

        ssPool.Add(new SendStruct(request, callback));
    }

    /// <summary>A tracked request and its callback.</summary>
    public sealed class SendStruct : IDisposable
    {
        internal SendStruct(HttpRequest? request, Action<string?, byte[]?> callback)
        {
            this.request = request;
            this.callback = callback;
        }

        /// <summary>The request; null once disposed, or when it could not start.</summary>
        public HttpRequest? request;

        /// <summary>Gets (error text, null) on failure or (null, response bytes) on success; null once disposed.</summary>
        public Action<string?, byte[]?>? callback;

        /// <summary>Why a request could not even be started.</summary>
        internal string? failure;

        /// <summary>Releases the request and drops the callback.</summary>
        public void Dispose()
        {
            request?.Dispose();
            request = null;
            callback = null;
        }
    }
}
