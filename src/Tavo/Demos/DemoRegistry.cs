namespace Tavo.Demos;

/// <summary>
/// The demos built into tavo. Only these types can be picked from the command line: a name selects one
/// of them, never loads anything else.
/// </summary>
public static class DemoRegistry
{
    private static readonly Lazy<IReadOnlyList<IDemo>> _all = new(() => typeof(DemoRegistry).Assembly.GetTypes()
        .Where(t => typeof(IDemo).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false } && t.GetConstructor(Type.EmptyTypes) != null)
        .Select(t => (IDemo)Activator.CreateInstance(t)!)
        .OrderBy(d => d.Name, StringComparer.Ordinal)
        .ToArray());

    public static IReadOnlyList<IDemo> All => _all.Value;

    public static IDemo? Find(string name) => All.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));

    public static string Names => All.Count == 0 ? "(none)" : string.Join(", ", All.Select(d => d.Name));
}
