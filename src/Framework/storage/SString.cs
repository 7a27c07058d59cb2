namespace MirnBasic.Common;

/// <summary>A stored string; changes are detected by content.</summary>
public class SString : SValue<string?>
{
    /// <inheritdoc/>
    protected override string? ReadStored(StorageBase store, string storeKey) => store.GetSrting(storeKey, def);

    /// <inheritdoc/>
    protected override void WriteStored(StorageBase store, string storeKey, string? stored) => store.SetSrting(storeKey, stored);

    /// <summary>The value in memory; empty for null.</summary>
    public override string ToString() => value ?? string.Empty;
}
