using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// The HTTP requests in flight, delivered once per frame by <see cref="OnUpdate"/> on the main thread.
/// Requests are independent: no queueing, ordering or retry.
/// </summary>
public class WebChannel
{
    public const float SendTimeout = 15f;
    public const float SendUntrackedTimeout = 30f;
    public const float GetTimeout = 600f;

    private readonly List<SendStruct> ssPool = new();

    // Requests nobody waits for still need their time-out and their release.
    private readonly List<WebRequest> _untracked = new();

    /// <summary>Requests with a callback that have not been delivered.</summary>
    public int InFlight => ssPool.Count;

    /// <summary>Requests sent without a callback and not finished yet.</summary>
    public int UntrackedInFlight => _untracked.Count;

    /// <summary>POSTs <paramref name="data"/> to <paramref name="url"/>; without a callback nobody learns the outcome.</summary>
    public void Send(string url, byte[]? data, Action<string?, byte[]?>? callback)
    {
        data ??= Array.Empty<byte>();
        if (callback == null)
        {
            _untracked.Add(WebRequest.Post(url, data, SendUntrackedTimeout, Now()));
            return;
        }

        ssPool.Add(new SendStruct(WebRequest.Post(url, data, SendTimeout, Now()), callback));
    }

    /// <summary>GETs <paramref name="url"/>.</summary>
    public void Get(string url, Action<string?, byte[]?>? callback)
    {
        var request = WebRequest.Get(url, GetTimeout, Now());
        if (callback == null)
        {
            _untracked.Add(request);
            return;
        }

        ssPool.Add(new SendStruct(request, callback));
    }

    /// <summary>Delivers every finished request, in the order the requests were made.</summary>
    public void OnUpdate()
    {
        var now = Now();
        for (var i = 0; i < ssPool.Count;)
        {
            var s = ssPool[i];
            var r = s.request;
            r?.CheckTimeout(now);
            if (r != null && !r.isDone)
            {
                i++;
                continue;
            }

            ssPool.RemoveAt(i);
            var callback = s.callback;
            var error = r?.error ?? (r == null ? "Request released" : null);
            var data = error == null ? r!.data : null;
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
            r.CheckTimeout(now);
            if (r.isDone)
            {
                _untracked.RemoveAt(i);
                r.Dispose();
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

    private static double Now() => EngineRuntime.Current?.Clock.RealtimeSinceStartup ?? 0.0;

    /// <summary>A tracked request and its callback.</summary>
    public sealed class SendStruct : IDisposable
    {
        internal SendStruct(WebRequest request, Action<string?, byte[]?> callback)
        {
            this.request = request;
            this.callback = callback;
        }

        internal WebRequest? request;

        public Action<string?, byte[]?>? callback;

        /// <summary>Releases the request and drops the callback.</summary>
        public void Dispose()
        {
            request?.Dispose();
            request = null;
            callback = null;
        }
    }
}
