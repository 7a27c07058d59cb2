using Tavo.Engine.Assets;

namespace MirnBasic.Common;

/// <summary>One keyed item of a <see cref="CacheCenter"/> queue.</summary>
public class CacheBase
{
    protected string? _error;
    /// <summary>The loaded result.</summary>
    public Asset? asset;

    public CacheBase(string key)
        : this(key, typeof(Asset))
    {
    }

    public CacheBase(string key, Type? type)
    {
        Key = key;
        Type = type ?? typeof(Asset);
    }

    /// <summary>Null while the item is fine.</summary>
    public virtual string? Error
    {
        get => _error;
        set => _error = value;
    }

    public string Key { get; }

    /// <summary>The type to load as.</summary>
    public Type Type { get; protected set; }

    public virtual bool IsDone => true;

    public virtual void OnLoad()
    {
    }

    public virtual void OnUnload()
    {
    }

    /// <summary>Frames to wait after unloading this item.</summary>
    public virtual int UnloadWait => 0;
}
