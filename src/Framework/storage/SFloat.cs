namespace MirnBasic.Common;

/// <summary>A stored float.</summary>
public class SFloat : SValue<float>
{
    /// <inheritdoc/>
    protected override float ReadStored(StorageBase store, string storeKey) => store.GetFloat(storeKey, def);

    /// <inheritdoc/>
    protected override void WriteStored(StorageBase store, string storeKey, float stored) => store.SetFloat(storeKey, stored);

    /// <summary>The value in memory, in the invariant culture.</summary>
    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
