namespace MirnBasic.Common;

/// <summary>
/// A value mirrored in a <see cref="StorageBase"/> under its key. Until <see cref="Init"/> binds it,
/// it lives in memory only: reads and writes without a store do nothing. Main thread only, like the
/// engine's preferences store.
/// </summary>
public abstract class SBase
{
    /// <summary>The store this value is bound to; null until <see cref="Init"/>.</summary>
    protected StorageBase? sb;

    /// <summary>The store key; null until <see cref="Init"/>.</summary>
    protected string? key;

    /// <summary>The store key, also the prefix of a record's fields and a list's elements; null until bound.</summary>
    public string? Key => key;

    /// <summary>
    /// Binds the value to <paramref name="sb"/> under <paramref name="key"/> and reads it once (through
    /// <see cref="OnInit"/>); calling it again re-binds and re-reads, so a record rebuilds its fields.
    /// </summary>
    public void Init(StorageBase sb, string key)
    {
        this.sb = sb;
        this.key = key;
        OnInit();
    }

    /// <summary>Writes the store to disk now.</summary>
    public void Save() => sb?.Save();

    /// <summary>Runs at the end of <see cref="Init"/>; by default reads the stored value.</summary>
    protected virtual void OnInit() => Read();

    /// <summary>Writes the value in memory to the store; does nothing while unbound.</summary>
    protected abstract void Write();

    /// <summary>Reads the stored value into memory; does nothing while unbound.</summary>
    protected abstract void Read();

    /// <summary>Deletes the value from the store and resets it in memory; keys the store lacks are harmless.</summary>
    public abstract void Delete();

    /// <summary>Bound to a store and a key.</summary>
    protected bool Bound => sb != null && key != null;
}
