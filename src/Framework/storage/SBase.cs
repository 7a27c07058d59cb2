namespace MirnBasic.Common;

/// <summary>
/// A value mirrored in a <see cref="StorageBase"/> under its key. Until <see cref="Init"/> binds it,
/// it lives in memory only: reads and writes without a store do nothing.
/// </summary>
public abstract class SBase
{
    protected StorageBase? sb;
    protected string? key;

    public string? Key => key;

    public void Init(StorageBase sb, string key)
    {
        this.sb = sb;
        this.key = key;
        OnInit();
    }

    /// <summary>Writes the store to disk now.</summary>
    public void Save() => sb?.Save();

    protected virtual void OnInit() => Read();

    protected abstract void Write();

    protected abstract void Read();

    public abstract void Delete();

    /// <summary>Bound to a store and a key.</summary>
    protected bool Bound => sb != null && key != null;
}
