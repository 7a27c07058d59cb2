namespace MirnBasic.Common;

/// <summary>
/// The shared body of the stored single values: the value in memory, its default, and the write-through
/// on change. A subclass only says how its type is read from and written to the store.
/// </summary>
public abstract class SValue<T> : SBase
{
    /// <summary>The value in memory; assigning it directly writes nothing (set <see cref="Value"/> instead).</summary>
    public T value = default!;

    /// <summary>The default: read when the key is absent and restored by <see cref="Delete"/>.</summary>
    public T def = default!;

    /// <summary>
    /// The value in memory, as last read or set. Setting a different value writes it to the store (not
    /// flushed); an equal one (strings by content) writes nothing. Unbound, it changes memory only.
    /// </summary>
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

    /// <summary>The default; setting it does not re-read the store.</summary>
    public T Def
    {
        get => def;
        set => def = value;
    }

    /// <summary>The stored value under <paramref name="storeKey"/>, or <see cref="def"/> when absent.</summary>
    protected abstract T ReadStored(StorageBase store, string storeKey);

    /// <summary>Writes <paramref name="stored"/> under <paramref name="storeKey"/>.</summary>
    protected abstract void WriteStored(StorageBase store, string storeKey, T stored);

    /// <summary>Reads the stored value, or <see cref="def"/> when absent; does nothing while unbound.</summary>
    protected override void Read()
    {
        if (Bound)
        {
            value = ReadStored(sb!, key!);
        }
    }

    /// <summary>Writes the value in memory; does nothing while unbound.</summary>
    protected override void Write()
    {
        if (Bound)
        {
            WriteStored(sb!, key!, value);
        }
    }

    /// <summary>Deletes the key from the store (when bound) and resets the value in memory to <see cref="def"/>.</summary>
    public override void Delete()
    {
        if (Bound)
        {
            sb!.Delete(key!);
        }

        value = def;
    }
}
