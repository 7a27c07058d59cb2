using Tavo.Engine.Assets;

/// <summary>
/// Where the game's content is edited. Run from inside the repository (the executable's folder, or
/// failing that the working folder, lies under the folder holding <see cref="SolutionFile"/>), it is that
/// repository's src/Game/content/, where the level generator writes and developers edit; anywhere else
/// it is the copy the build put beside the executable.
/// </summary>
public static class ContentLocation
{
    /// <summary>The file that marks the repository's top folder.</summary>
    public const string SolutionFile = "Tavo.slnx";

    /// <summary>The content's source folder, relative to the repository's top.</summary>
    public static readonly string SourceFolder = Path.Combine("src", "Game", "content");

    /// <summary>The build's copy of the content, beside the executable.</summary>
    public static string BuildCopy => BuildCopyOverride ?? AssetLoader.DefaultContentRoot;

    // Tests point the search and the build's copy at folders of their own.
    internal static IReadOnlyList<string?>? StartsOverride { get; set; }

    internal static string? BuildCopyOverride { get; set; }

    private static IReadOnlyList<string?> Starts => StartsOverride ?? new[] { AppContext.BaseDirectory, Environment.CurrentDirectory };

    /// <summary>The folder to read edited content from: the repository's source when run from one, else the build's copy.</summary>
    public static string Editable(out bool inRepository) => Find(Starts, BuildCopy, out inRepository);

    /// <summary>
    /// What a reload of content should read while <paramref name="currentRoot"/> is in use: a loader on
    /// the build's copy moves to the repository's source; any other folder was chosen on purpose and stays.
    /// </summary>
    public static string ForReload(string currentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(currentRoot);
        if (!SamePath(currentRoot, BuildCopy))
        {
            return currentRoot;
        }

        var editable = Editable(out var inRepository);
        return inRepository ? editable : currentRoot;
    }

    /// <summary>
    /// The source folder of the first repository found walking up from each of <paramref name="starts"/>
    /// in turn, else <paramref name="fallback"/>.
    /// </summary>
    public static string Find(IEnumerable<string?> starts, string fallback, out bool inRepository)
    {
        ArgumentNullException.ThrowIfNull(starts);
        foreach (var start in starts)
        {
            if (string.IsNullOrEmpty(start))
            {
                continue;
            }

            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var source = Path.Combine(dir.FullName, SourceFolder);
                if (File.Exists(Path.Combine(dir.FullName, SolutionFile)) && Directory.Exists(source))
                {
                    inRepository = true;
                    return source;
                }
            }
        }

        inRepository = false;
        return fallback;
    }

    /// <summary>Whether two folder paths name the same folder (separators and relative parts aside).</summary>
    public static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
