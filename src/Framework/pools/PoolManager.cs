namespace MirnBasic.Common;

/// <summary>
/// A keyed family of <see cref="ObjectPool{TValue}"/>, one per key, made on first use. The creation and
/// destroy functions receive the key and are looked up at each call, so they may be replaced later.
/// </summary>
public class PoolManager<TKey, TValue>
    where TKey : notnull
    where TValue : class
{
    /// <summary>Makes one object for <paramref name="key"/> and hands it to <paramref name="callback"/>, at once or later.</summary>
    public delegate void CreatObjectFun(TKey key, Action<TValue?> callback);

    /// <summary>Disposes of an object a key's pool lets go.</summary>
    public delegate void DestroyObjectFun(TKey key, TValue value);

    /// <summary>Creation function for every key, read at each call; null makes a missing key yield null.</summary>
    public CreatObjectFun? creatFun;

    /// <summary>Destroy function for every key, read at each call; null means let-go objects are only dropped.</summary>
    public DestroyObjectFun? destroyFun;

    private readonly Dictionary<TKey, ObjectPool<TValue>> pools = new();
    private int maxLimit = int.MaxValue;

    /// <summary>No pools yet, creation function <paramref name="c"/> and destroy function <paramref name="d"/> (either may be null), limit <see cref="int.MaxValue"/>.</summary>
    public PoolManager(CreatObjectFun? c, DestroyObjectFun? d)
    {
        creatFun = c;
        destroyFun = d;
    }

    /// <summary>Keys that have a pool now.</summary>
    public int PoolCount => pools.Count;

    /// <summary>The limit given to pools created from now on; existing pools keep theirs.</summary>
    public void SetMaxLimit(int v) => maxLimit = v;

    /// <summary>The pool of <paramref name="key"/>, or null when it has none.</summary>
    public ObjectPool<TValue>? GetPool(TKey key) => key is not null && pools.TryGetValue(key, out var p) ? p : null;

    /// <summary>Whether <paramref name="value"/> is idle in any pool.</summary>
    public bool IsIdle(TValue? value)
    {
        if (value is null)
        {
            return false;
        }

        foreach (var p in pools.Values)
        {
            if (p.Contains(value))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// An idle or new object for <paramref name="key"/> (see <see cref="ObjectPool{TValue}.Get"/>), making the key's pool
    /// when missing; null, and no pool made, for a null key or a missing key without a creation function.
    /// </summary>
    public TValue? Get(TKey key)
    {
        if (key is null)
        {
            return null;
        }

        if (!pools.TryGetValue(key, out var pool))
        {
            if (creatFun is null)
            {
                return null;
            }

            pool = AddPool(key);
        }

        return pool.Get();
    }

    /// <summary>
    /// As <see cref="ObjectPool{TValue}.GetAsync"/> on the key's pool, made when missing; calls <paramref name="callback"/>
    /// with null for a null key or a missing key without a creation function.
    /// </summary>
    public void GetAsync(TKey key, Action<TValue?>? callback)
    {
        if (key is null)
        {
            callback?.Invoke(null);
            return;
        }

        if (!pools.TryGetValue(key, out var pool))
        {
            if (creatFun is null)
            {
                callback?.Invoke(null);
                return;
            }

            pool = AddPool(key);
        }

        pool.GetAsync(callback);
    }

    /// <summary>Gives <paramref name="value"/> back to the pool of <paramref name="key"/>, made when missing (even without a creation function); nulls are ignored.</summary>
    public void Add(TKey key, TValue? value)
    {
        if (key is null || value is null)
        {
            return;
        }

        if (!pools.TryGetValue(key, out var pool))
        {
            pool = AddPool(key);
        }

        pool.Add(value);
    }

    /// <summary>Destroys the idle objects of <paramref name="key"/> and forgets the key; a key without a pool does nothing.</summary>
    public void Clear(TKey key)
    {
        if (key is not null && pools.Remove(key, out var pool))
        {
            pool.Clear();
        }
    }

    /// <summary>Destroys the idle objects of every key and forgets all keys.</summary>
    public void ClearAll()
    {
        foreach (var p in pools.Values)
        {
            p.Clear();
        }

        pools.Clear();
    }

    private ObjectPool<TValue> AddPool(TKey key)
    {
        var pool = new ObjectPool<TValue>(null, null);
        pool.SetMaxLimit(maxLimit);
        pools[key] = pool;
        pool.creatFun = callback =>
        {
            var c = creatFun;
            if (c is null)
            {
                callback(null);
            }
            else
            {
                c(key, callback);
            }
        };
        pool.destroyFun = value => destroyFun?.Invoke(key, value);
        return pool;
    }
}
