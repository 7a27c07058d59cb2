namespace MirnBasic.Common;

/// <summary>The key-value store behind stored values. Getters return <c>def</c> when the key is absent.</summary>
public abstract class StorageBase
{
    /// <summary>
    /// Stores <paramref name="v"/> under <paramref name="key"/>; it reaches the disk by the store's own
    /// policy or on <see cref="Save"/>.
    /// </summary>
    public abstract void SetInt(string key, int v);

    /// <summary>Stores <paramref name="v"/> under <paramref name="key"/>, as <see cref="SetInt"/> does.</summary>
    public abstract void SetFloat(string key, float v);

    /// <summary>Stores <paramref name="v"/> under <paramref name="key"/>, as <see cref="SetInt"/> does.</summary>
    public abstract void SetSrting(string key, string? v);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="def"/> when the key is absent.</summary>
    public abstract int GetInt(string key, int def);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="def"/> when the key is absent.</summary>
    public abstract float GetFloat(string key, float def);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="def"/> when the key is absent.</summary>
    public abstract string? GetSrting(string key, string? def);

    /// <summary>Removes <paramref name="key"/>; an absent key is harmless.</summary>
    public abstract void Delete(string key);

    /// <summary>Writes the store to disk now.</summary>
    public abstract void Save();
}
