namespace MirnBasic.Common;

/// <summary>The key-value store behind stored values. Getters return <c>def</c> when the key is absent.</summary>
public abstract class StorageBase
{
    public abstract void SetInt(string key, int v);

    public abstract void SetFloat(string key, float v);

    public abstract void SetSrting(string key, string? v);

    public abstract int GetInt(string key, int def);

    public abstract float GetFloat(string key, float def);

    public abstract string? GetSrting(string key, string? def);

    public abstract void Delete(string key);

    public abstract void Save();
}
