namespace MirnBasic.Common;

/// <summary>A stored int.</summary>
public class SInt : SValue<int>
{
    /// <inheritdoc/>
    protected override int ReadStored(StorageBase store, string storeKey) => store.GetInt(storeKey, def);

    /// <inheritdoc/>
    protected override void WriteStored(StorageBase store, string storeKey, int stored) => store.SetInt(storeKey, stored);

    /// <summary>The value in memory, in the invariant culture.</summary>
    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
