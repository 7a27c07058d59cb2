namespace MirnBasic.Common;

/// <summary>A stored float.</summary>
public class SFloat : SValue<float>
{
    protected override float ReadStored(StorageBase store, string storeKey) => store.GetFloat(storeKey, def);

    protected override void WriteStored(StorageBase store, string storeKey, float stored) => store.SetFloat(storeKey, stored);

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
