namespace MirnBasic.Common;

/// <summary>A stored string; changes are detected by content.</summary>
public class SString : SValue<string?>
{
    protected override string? ReadStored(StorageBase store, string storeKey) => store.GetSrting(storeKey, def);

    protected override void WriteStored(StorageBase store, string storeKey, string? stored) => store.SetSrting(storeKey, stored);

    public override string ToString() => value ?? string.Empty;
}
