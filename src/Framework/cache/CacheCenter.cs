namespace MirnBasic.Common;

/// <summary>
/// Preloads queued items one after another, at most one completion per <see cref="OnUpdate"/>, then
/// serves them by key. The owner calls <see cref="OnUpdate"/> once per frame.
/// </summary>
public class CacheCenter
{
    public event Action? OnDownOver;
    public event Action<CacheBase>? OnCacheDownOver;

    private readonly Dictionary<string, CacheBase> _cacheDic = new();
    private readonly List<CacheBase> _readCache = new(30);
    private int readIndex;
    private CacheBase? curcache;
    private bool haveData;

    // State of a frame-paced clearing that no operation starts yet.
#pragma warning disable CS0169, CS0414, IDE0051, IDE0052
    private Action? OnClearOver;
    private int dur;
#pragma warning restore CS0169, CS0414, IDE0051, IDE0052

    public bool HaveData => haveData;

    public void AddReadyCache(CacheBase? item)
    {
        if (item == null)
        {
            return;
        }

        _readCache.Add(item);
    }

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

    public CacheBase? Get(string key) => key != null && _cacheDic.TryGetValue(key, out var item) ? item : null;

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
