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

    /// <summary>The demos part of --help: every demo with its one line, names aligned.</summary>
    public static string HelpText
    {
        get
        {
            var width = All.Count == 0 ? 0 : All.Max(d => d.Name.Length);
            var lines = All.Select(d => "  " + d.Name.PadRight(width + 2) + d.Description);
            return "demos (tavo --demo NAME):\n" + string.Join("\n", lines);
        }
    }

    public static string Names => All.Count == 0 ? "(none)" : string.Join(", ", All.Select(d => d.Name));
}
