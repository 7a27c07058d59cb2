using Tavo.Engine.Assets;

namespace MirnBasic.Common;

/// <summary>
/// One keyed item of a <see cref="CacheCenter"/> queue. The base loads nothing and is done at once: derive
/// to load something (<see cref="CacheAsset"/>, <see cref="CacheAssetAsync"/>) or to pace the queue (<see cref="CacheWait"/>).
/// </summary>
public class CacheBase
{
    /// <summary>Backing field of <see cref="Error"/>.</summary>
    protected string? _error;

    /// <summary>The loaded result; null before loading, on failure and after unloading.</summary>
    public Asset? asset;

    /// <summary>An item under <paramref name="key"/> that loads as the engine's base <see cref="Asset"/> type.</summary>
    public CacheBase(string key)
        : this(key, typeof(Asset))
    {
    }

    /// <summary>An item under <paramref name="key"/> that loads as <paramref name="type"/> (null: the base <see cref="Asset"/> type).</summary>
    public CacheBase(string key, Type? type)
    {
        Key = key;
        Type = type ?? typeof(Asset);
    }

    /// <summary>Null while the item is fine, else why it failed ("no asset"); a failed item is still stored and served.</summary>
    public virtual string? Error
    {
        get => _error;
        set => _error = value;
    }

    /// <summary>The key the queue stores the finished item under (see <see cref="CacheCenter.Get"/>).</summary>
    public string Key { get; }

    /// <summary>The type to load as.</summary>
    public Type Type { get; protected set; }

    /// <summary>Whether the item has finished; the queue asks once per update after <see cref="OnLoad"/>. The base answers true.</summary>
    public virtual bool IsDone => true;

    /// <summary>Starts the item; the queue calls it once when the item's turn comes. A throw fails the item with its message.</summary>
    public virtual void OnLoad()
    {
    }

    /// <summary>Gives back what <see cref="OnLoad"/> took; <see cref="CacheCenter.Clear"/> calls it on items without an <see cref="Error"/>.</summary>
    public virtual void OnUnload()
    {
    }

    /// <summary>Frames to wait after unloading this item, for a paced clearing; <see cref="CacheCenter.Clear"/> does not wait.</summary>
    public virtual int UnloadWait => 0;
}
