using System.Collections.Concurrent;
using System.Reflection;
using Tavo.Engine.Assets;

namespace Tavo.Engine.Serialization;

/// <summary>
/// The component and data-asset types a file may name: public, non-abstract subclasses of
/// <see cref="Component"/> and <see cref="DataAsset"/> in registered assemblies (the engine's, every
/// loaded "Tavo…" assembly, and any passed to <see cref="RegisterAssembly"/>). A file can name a type by
/// its full name, or by its short name when that is unique. No other type name is ever resolved.
/// </summary>
public static class ComponentRegistry
{
    // Concurrent so that engines in parallel test runs can share the one registry safely.
    private static readonly ConcurrentDictionary<Assembly, bool> _assemblies = new();
    private static readonly ConcurrentDictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type[]> _byShortName = new(StringComparer.Ordinal);
    private static int _scannedAssemblyCount;

    /// <summary>Adds the component and data-asset types of <paramref name="assembly"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.TryAdd(assembly, true))
        {
            return;
        }

        Type[] types;
        try
        {
            types = assembly.GetExportedTypes();
        }
        catch (Exception ex) when (ex is ReflectionTypeLoadException or NotSupportedException or FileNotFoundException)
        {
            types = ex is ReflectionTypeLoadException rtle ? rtle.Types.Where(t => t != null).Cast<Type>().ToArray() : Array.Empty<Type>();
        }

        foreach (var t in types)
        {
            if (IsRegistrable(t))
            {
                Add(t);
            }
        }
    }

    /// <summary>The registered type a file names, or null (with the reason in <paramref name="error"/>).</summary>
    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "the type name is empty";
            return null;
        }

        EnsureScanned();
        var t = Lookup(name, out error);
        if (t == null && error == null && RescanIfNew())
        {
            t = Lookup(name, out error);
        }

        error ??= t == null ? $"'{name}' is not a registered component or data asset type" : null;
        return t;
    }

    /// <summary>The name a file should use for <paramref name="type"/>: short when unique, else the full name.</summary>
    public static string NameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureScanned();
        return _byShortName.TryGetValue(type.Name, out var list) && list.Length == 1 ? type.Name : type.FullName ?? type.Name;
    }

    /// <summary>True when <paramref name="type"/> may be saved and rebuilt from a file.</summary>
    public static bool IsRegistered(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureScanned();
        if (type.FullName != null && _byFullName.TryGetValue(type.FullName, out var t) && t == type)
        {
            return true;
        }

        return RescanIfNew() && type.FullName != null && _byFullName.TryGetValue(type.FullName, out t) && t == type;
    }

    /// <summary>Every registered type deriving from <typeparamref name="T"/>.</summary>
    public static IReadOnlyList<Type> TypesOf<T>()
    {
        EnsureScanned();
        return _byFullName.Values.Where(typeof(T).IsAssignableFrom).OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();
    }

    private static Type? Lookup(string name, out string? error)
    {
        error = null;
        if (_byFullName.TryGetValue(name, out var t))
        {
            return t;
        }

        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Length == 1)
            {
                return list[0];
            }

            error = $"'{name}' is ambiguous ({string.Join(", ", list.Select(x => x.FullName))}); use the full name";
        }

        return null;
    }

    private static bool IsRegistrable(Type t) =>
        t is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false, ContainsGenericParameters: false }
        && t != typeof(Transform)
        && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t))
        && t.GetConstructor(Type.EmptyTypes) != null;

    private static void Add(Type t)
    {
        var full = t.FullName ?? t.Name;
        if (!_byFullName.TryAdd(full, t))
        {
            return;
        }

        _byShortName.AddOrUpdate(t.Name, _ => new[] { t }, (_, old) => old.Contains(t) ? old : old.Append(t).ToArray());
    }

    private static void EnsureScanned()
    {
        if (Volatile.Read(ref _scannedAssemblyCount) == 0)
        {
            RegisterAssembly(typeof(Component).Assembly);
            RescanIfNew();
        }
    }

    /// <summary>
    /// Picks up "Tavo…" assemblies loaded since the last look, loading the "Tavo…" assemblies they
    /// reference first (the game's assembly may not be loaded before its first scene is read); true
    /// when any was new.
    /// </summary>
    private static bool RescanIfNew()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        var names = new HashSet<string>(loaded.Select(a => a.GetName().Name ?? string.Empty), StringComparer.Ordinal);
        foreach (var a in loaded)
        {
            if (a.IsDynamic || !IsOurs(a.GetName().Name))
            {
                continue;
            }

            foreach (var reference in ReferencesOf(a))
            {
                if (IsOurs(reference.Name) && names.Add(reference.Name!))
                {
                    try
                    {
                        Assembly.Load(reference);
                    }
                    catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // Not shipped with this program: nothing to register from it.
                    }
                }
            }
        }

        loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == _scannedAssemblyCount)
        {
            return false;
        }

        _scannedAssemblyCount = loaded.Length;
        var before = _assemblies.Count;
        foreach (var a in loaded)
        {
            if (!a.IsDynamic && IsOurs(a.GetName().Name))
            {
                RegisterAssembly(a);
            }
        }

        return _assemblies.Count > before;
    }

    // A program compiled ahead of time has every assembly loaded from the start and cannot list references.
    private static AssemblyName[] ReferencesOf(Assembly a)
    {
        try
        {
            return a.GetReferencedAssemblies();
        }
        catch (NotSupportedException)
        {
            return Array.Empty<AssemblyName>();
        }
    }

    private static bool IsOurs(string? name) =>
        name != null && (name.StartsWith("Tavo", StringComparison.Ordinal) || name == "tavo");
}
