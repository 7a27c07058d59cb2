using Tavo.Engine.Diagnostics;
using Tavo.Engine.Storage;

namespace MirnBasic.Common;

/// <summary>
/// <see cref="StorageBase"/> over the engine's preferences store. A key stored as another type than
/// asked for reads as the default, with one warning per key.
/// </summary>
public class EngineStorage : StorageBase
{
    private readonly PreferencesStore _store;
    private HashSet<string>? _warned;

    /// <summary>The running engine's preferences store.</summary>
    public EngineStorage()
        : this(Prefs.Store)
    {
    }

    /// <summary>Over <paramref name="store"/>; null throws.</summary>
    public EngineStorage(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <inheritdoc/>
    public override void SetInt(string key, int v) => _store.SetInt(key, v);

    /// <summary>Stores <paramref name="v"/>; NaN and infinities are refused by the store with a logged error.</summary>
    public override void SetFloat(string key, float v) => _store.SetFloat(key, v);

    /// <summary>Stores <paramref name="v"/>; null is stored as an empty string.</summary>
    public override void SetSrting(string key, string? v) => _store.SetString(key, v);

    /// <inheritdoc/>
    public override int GetInt(string key, int def) => Expect(key, PrefKind.Int) ? _store.GetInt(key, def) : def;

    /// <inheritdoc/>
    public override float GetFloat(string key, float def) => Expect(key, PrefKind.Float) ? _store.GetFloat(key, def) : def;

    /// <inheritdoc/>
    public override string? GetSrting(string key, string? def) => Expect(key, PrefKind.String) ? _store.GetString(key, def!) : def;

    /// <inheritdoc/>
    public override void Delete(string key)
    {
        if (_store.HasKey(key))
        {
            _store.DeleteKey(key);
        }
    }

    /// <summary>
    /// Writes pending preferences to the file now; the engine also writes them at the end of every frame
    /// that changed them.
    /// </summary>
    public override void Save() => _store.Save();

    // True when the key is absent or holds the kind asked for.
    private bool Expect(string key, PrefKind kind)
    {
        var actual = _store.KindOf(key);
        if (actual == PrefKind.None || actual == kind)
        {
            return true;
        }

        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key))
        {
            EngineLog.LogWarning($"Preferences \"{key}\" holds a {Name(actual)}, not a {Name(kind)}: its default is used ({_store.FilePath}).");
        }

        return false;
    }

    private static string Name(PrefKind kind) => kind switch
    {
        PrefKind.Int => "int",
        PrefKind.Float => "float",
        PrefKind.String => "string",
        _ => "value",
    };
}
