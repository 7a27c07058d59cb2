namespace MirnBasic.Common;

/// <summary>
/// The shared body of the stored single values: the value in memory, its default, and the write-through
/// on change. A subclass only says how its type is read from and written to the store.
/// </summary>
public abstract class SValue<T> : SBase
{
    public T value = default!;
    public T def = default!;

    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value))
            {
                return;
            }

            this.value = value;
            Write();
        }
    }

    public T Def
    {
        get => def;
        set => def = value;
    }

    protected abstract T ReadStored(StorageBase store, string storeKey);

    protected abstract void WriteStored(StorageBase store, string storeKey, T stored);

    protected override void Read()
    {
        if (Bound)
        {
            value = ReadStored(sb!, key!);
        }
    }

    protected override void Write()
    {
        if (Bound)
        {
            WriteStored(sb!, key!, value);
        }
    }

    public override void Delete()
    {
        if (Bound)
        {
            sb!.Delete(key!);
        }

        value = def;
    }
}
