using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// A FIFO pool of idle objects of one kind. Objects come from the creation function (which may hand
/// its object over later, hence <see cref="GetAsync"/>) and leave through the destroy function when the
/// pool is full or cleared. Main thread only.
/// </summary>
public class ObjectPool<TValue>
    where TValue : class
{
    /// <summary>Makes one object and hands it to <paramref name="callback"/>, at once or later.</summary>
    public delegate void CreatObjectFun(Action<TValue?> callback);

    /// <summary>Disposes of an object the pool lets go (pool full, or cleared).</summary>
    public delegate void DestroyObjectFun(TValue value);

    /// <summary>Creation function used when no object is idle; null makes <see cref="Get"/> return null. An exception it throws is logged.</summary>
    public CreatObjectFun? creatFun;

    /// <summary>Destroy function for objects the pool lets go; null means they are only dropped. An exception it throws is logged.</summary>
    public DestroyObjectFun? destroyFun;

    private readonly Queue<TValue> pool = new();

    // The same objects as the queue, so that giving one back twice is caught without a scan.
    private readonly HashSet<TValue> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly Action<TValue?> _store;
    private int maxLimit = int.MaxValue;
    private TValue? _created;

    /// <summary>An empty pool with creation function <paramref name="c"/> and destroy function <paramref name="d"/> (either may be null), limit <see cref="int.MaxValue"/>.</summary>
    public ObjectPool(CreatObjectFun? c, DestroyObjectFun? d)
    {
        creatFun = c;
        destroyFun = d;
        _store = v => _created = v;
    }

    /// <summary>Idle objects held now.</summary>
    public int Count => pool.Count;

    /// <summary>The most idle objects kept; <see cref="int.MaxValue"/> until <see cref="SetMaxLimit"/>.</summary>
    public int MaxLimit => maxLimit;

    /// <summary>Sets the most idle objects kept; objects already held are not trimmed.</summary>
    public void SetMaxLimit(int v) => maxLimit = v;

    /// <summary>Whether <paramref name="value"/> is idle in this pool.</summary>
    public bool Contains(TValue? value) => value is not null && _idle.Contains(value);

    /// <summary>
    /// The oldest idle object (skipping destroyed ones), else a new one from the creation function; null when there is
    /// no creation function or it delivers later (use <see cref="GetAsync"/> for those: the late object is dropped).
    /// </summary>
    public TValue? Get()
    {
        if (TryTake(out var idle))
        {
            return idle;
        }

        if (creatFun is null)
        {
            return null;
        }

        // A creation function that delivers later leaves nothing stored: the late object is dropped.
        var outer = _created;
        _created = null;
        try
        {
            creatFun(_store);
            return _created;
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
            return null;
        }
        finally
        {
            _created = outer;
        }
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with the oldest idle object, or with one made by the creation function whenever
    /// it comes; with null when there is no creation function. A null callback takes nothing from the pool.
    /// </summary>
    public void GetAsync(Action<TValue?>? callback)
    {
        if (callback is null)
        {
            // Nobody would receive the object; keep it idle.
            return;
        }

        if (TryTake(out var idle))
        {
            callback(idle);
            return;
        }

        if (creatFun is null)
        {
            callback(null);
            return;
        }

        try
        {
            creatFun(callback);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    /// <summary>
    /// Gives an object back: kept while fewer than the limit are idle, else handed to the destroy function. Null is
    /// ignored; a destroyed scene object or one already idle here is refused with a warning.
    /// </summary>
    public void Add(TValue? value)
    {
        if (value is null)
        {
            return;
        }

        if (value is EngineObject dead && !dead)
        {
            // A destroyed scene object could never be handed out again.
            EngineLog.LogWarning($"ObjectPool<{typeof(TValue).Name}>: a destroyed object was given back; it is not kept.");
            return;
        }

        if (_idle.Contains(value))
        {
            EngineLog.LogWarning($"ObjectPool<{typeof(TValue).Name}>: '{value}' was given back twice; it is kept once.");
            return;
        }

        if (pool.Count < maxLimit)
        {
            pool.Enqueue(value);
            _idle.Add(value);
            return;
        }

        // Without a destroy function the object is only let go, as Clear does.
        Destroy(value);
    }

    /// <summary>Hands every idle object, oldest first, to the destroy function, then empties the pool.</summary>
    public void Clear()
    {
        while (pool.Count > 0)
        {
            var v = pool.Dequeue();
            _idle.Remove(v);
            Destroy(v);
        }
    }

    private bool TryTake(out TValue value)
    {
        while (pool.Count > 0)
        {
            value = pool.Dequeue();
            _idle.Remove(value);

            // Something else (a scene unload) may have destroyed it while it was parked.
            if (value is EngineObject eo && !eo)
            {
                continue;
            }

            return true;
        }

        value = null!;
        return false;
    }

    private void Destroy(TValue value)
    {
        if (destroyFun is null)
        {
            return;
        }

        try
        {
            destroyFun(value);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }
}
