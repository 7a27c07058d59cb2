namespace MirnBasic.Common;

/// <summary>A stored int.</summary>
public class SInt : SValue<int>
{
    protected override int ReadStored(StorageBase store, string storeKey) => store.GetInt(storeKey, def);

    protected override void WriteStored(StorageBase store, string storeKey, int stored) => store.SetInt(storeKey, stored);

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
