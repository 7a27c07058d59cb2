using IC.Analytics;

namespace InformationCollection;

/// <summary>
/// The adapter classes a configuration may name, by full class name. A name read from data selects
/// only a class registered here; nothing else is ever created from it.
/// </summary>
public static class ICMgrRegistry
{
    private static readonly Dictionary<string, Func<ICMgrBase>> _factories = new(StringComparer.Ordinal)
    {
        [typeof(FacebookAnalyticsMgr).FullName!] = static () => new FacebookAnalyticsMgr(),
    };

    /// <summary>
    /// Adds (or replaces) the adapter made for <paramref name="fullName"/>; a blank name or a null factory
    /// throws.
    /// </summary>
    public static void Register(string fullName, Func<ICMgrBase> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fullName);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[fullName] = factory;
    }

    /// <summary>Removes the adapter of <paramref name="fullName"/>; false when none was registered or the name is null.</summary>
    public static bool Unregister(string fullName) => fullName is not null && _factories.Remove(fullName);

    /// <summary>Whether a configuration naming <paramref name="fullName"/> gets an adapter.</summary>
    public static bool IsRegistered(string? fullName) => fullName is not null && _factories.ContainsKey(fullName);

    /// <summary>A new adapter for <paramref name="fullName"/>, or null when no such adapter is known.</summary>
    public static ICMgrBase? Create(string? fullName) =>
        fullName is not null && _factories.TryGetValue(fullName, out var make) ? make() : null;
}
