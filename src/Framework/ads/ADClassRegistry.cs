using Tavo.Engine.Diagnostics;

namespace MirnBasic.AD;

/// <summary>
/// The ad network and ad unit classes that can be created by name. A name from a rule document can only
/// pick one of these; nothing else is ever loaded or created. Main thread only.
/// </summary>
public static class ADClassRegistry
{
    private static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);

    static ADClassRegistry()
    {
        RegisterBuiltIns();
    }

    /// <summary>Known names, for messages.</summary>
    public static IEnumerable<string> Names => Factories.Keys;

    /// <summary>Registers <typeparamref name="T"/> under its full name, replacing an earlier registration.</summary>
    public static void Register<T>()
        where T : class, new() => Register(typeof(T).FullName!, static () => new T());

    /// <summary>
    /// Registers a factory under a class name of the form "MirnBasic.AD.ADMgr_ADMOB", replacing an earlier one;
    /// throws for an empty name or a null factory.
    /// </summary>
    public static void Register(string fullName, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        ArgumentNullException.ThrowIfNull(factory);
        Factories[fullName] = factory;
    }

    /// <summary>Forgets a name; false when it was not registered or is null.</summary>
    public static bool Unregister(string fullName) => fullName != null && Factories.Remove(fullName);

    /// <summary>Whether a class is registered under <paramref name="fullName"/>; false for null.</summary>
    public static bool Contains(string fullName) => fullName != null && Factories.ContainsKey(fullName);

    /// <summary>The factory for <paramref name="fullName"/>, or null when no such class is known.</summary>
    public static Func<object>? Find(string fullName) => fullName != null && Factories.TryGetValue(fullName, out var f) ? f : null;

    /// <summary>
    /// A new <typeparamref name="T"/> made by the factory for <paramref name="fullName"/>; null when the name is
    /// unknown, and null with an engine log error when the factory throws or makes another type.
    /// </summary>
    public static T? Create<T>(string fullName)
        where T : class
    {
        var f = Find(fullName);
        if (f == null)
        {
            return null;
        }

        object? made;
        try
        {
            made = f();
        }
        catch (Exception ex)
        {
            EngineLog.LogError($"ADClassRegistry: creating {fullName} failed: {ex.Message}");
            return null;
        }

        if (made is T t)
        {
            return t;
        }

        EngineLog.LogError($"ADClassRegistry: {fullName} is not a {typeof(T).Name}");
        return null;
    }

    /// <summary>Back to the built-in simulated networks only (tests that registered their own).</summary>
    public static void Reset()
    {
        Factories.Clear();
        RegisterBuiltIns();
    }

    private static void RegisterBuiltIns()
    {
        Register<ADMgr_ADMOB>();
        Register<ADRewardedVideo_ADMOB>();
        Register<ADInterstitialVideo_ADMOB>();
        Register<ADInterstitial_ADMOB>();
        Register<ADNative_ADMOB>();
        Register<ADBanner_ADMOB>();
        Register<ADMgr_Mintegral>();
        Register<ADRewardedVideo_Mintegral>();
        Register<ADInterstitialVideo_Mintegral>();
        Register<ADInterstitial_Mintegral>();
        Register<ADNative_Mintegral>();
        Register<ADBanner_Mintegral>();
    }
}
