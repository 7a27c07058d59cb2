namespace MirnBasic.Common;

/// <summary>
/// Preloads queued items one after another, at most one completion per <see cref="OnUpdate"/>, then
/// serves them by key. The owner calls <see cref="OnUpdate"/> once per frame. Errors go to the framework
/// log on channel SYS (silent unless it is enabled); a failed item never stops the queue. Main thread only.
/// </summary>
public class CacheCenter
{
    /// <summary>The whole queue has finished: raised in the update that finishes the last item, or in <see cref="StartDown"/> when the queue is empty.</summary>
    public event Action? OnDownOver;

    /// <summary>An item has just finished (a failed one too), raised before the next item starts.</summary>
    public event Action<CacheBase>? OnCacheDownOver;

    private readonly Dictionary<string, CacheBase> _cacheDic = new();
    private readonly List<CacheBase> _readCache = new(30);
    private int readIndex;
    private CacheBase? curcache;
    private bool haveData;

    // State of a frame-paced clearing that no operation starts.
#pragma warning disable CS0169, CS0414, IDE0051, IDE0052
    private Action? OnClearOver;
    private int dur;
#pragma warning restore CS0169, CS0414, IDE0051, IDE0052

    /// <summary>Whether the queue has been started and not cleared since.</summary>
    public bool HaveData => haveData;

    /// <summary>Appends <paramref name="item"/> to the queue, before or during loading; null is ignored. Items added after <see cref="OnDownOver"/> are not started.</summary>
    public void AddReadyCache(CacheBase? item)
    {
        if (item == null)
        {
            return;
        }

        _readCache.Add(item);
    }

    /// <summary>Starts the first item; a second start before <see cref="Clear"/> logs "CacheCenter Have Data" and does nothing else.</summary>
    public void StartDown()
    {
        if (haveData)
        {
            XDebug.LogError("CacheCenter Have Data", LogHelper.SYS);
            return;
        }

        haveData = true;
        GoNext();
    }

    /// <summary>
    /// Finishes at most one item: stores it under its key (a repeated key logs "CacheCenter Have Data:" and the key,
    /// and the later item wins), logs a failed item's error, ":" and key, raises <see cref="OnCacheDownOver"/> and starts the next.
    /// </summary>
    public void OnUpdate()
    {
        var item = curcache;
        if (item == null || !Done(item))
        {
            return;
        }

        if (_cacheDic.ContainsKey(item.Key))
        {
            XDebug.LogError("CacheCenter Have Data:" + item.Key, LogHelper.SYS);
        }

        if (item.Error != null)
        {
            XDebug.LogError(item.Error + ":" + item.Key, LogHelper.SYS);
        }

        _cacheDic[item.Key] = item;
        OnCacheDownOver?.Invoke(item);
        GoNext();
    }

    /// <summary>The finished item under <paramref name="key"/>; null for a null, unknown or unfinished key.</summary>
    public CacheBase? Get(string key) => key != null && _cacheDic.TryGetValue(key, out var item) ? item : null;

    /// <summary>
    /// Unloads every queued item without an error, in queue order, empties the queue and the table so it can be
    /// filled and started again, then calls <paramref name="over"/> (when given) at once.
    /// </summary>
    public void Clear(Action? over)
    {
        foreach (var item in _readCache)
        {
            if (item.Error == null)
            {
                try
                {
                    item.OnUnload();
                }
                catch (Exception ex)
                {
                    // One item that fails to unload must not keep the others loaded.
                    Tavo.Engine.Diagnostics.EngineLog.LogException(ex);
                }
            }
        }

        _readCache.Clear();
        _cacheDic.Clear();
        readIndex = 0;
        curcache = null;
        haveData = false;
        over?.Invoke();
    }

    private void GoNext()
    {
        if (readIndex == _readCache.Count)
        {
            curcache = null;
            OnDownOver?.Invoke();
            return;
        }

        curcache = _readCache[readIndex];
        readIndex++;
        try
        {
            curcache.OnLoad();
        }
        catch (Exception ex)
        {
            // A throwing item fails like a missing asset instead of stalling the queue.
            curcache.Error ??= ex.Message;
        }
    }

    private static bool Done(CacheBase item)
    {
        try
        {
            return item.IsDone;
        }
        catch (Exception ex)
        {
            item.Error ??= ex.Message;
            return true;
        }
    }
}
