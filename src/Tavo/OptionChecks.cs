using Tavo.Engine.Storage;

namespace Tavo;

/// <summary>
/// What the command line names on disk, checked before the engine starts: every file the session
/// writes must be a regular file (or not yet exist) in a folder that takes new files, and no two
/// options may name the same file. A refusal is one line and exit code 2, before any frame runs.
/// </summary>
public static class OptionChecks
{
    /// <summary>Null when the session may start; otherwise the one line to print.</summary>
    public static string? Problem(TavoOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Command == "validate")
        {
            return null;
        }

        foreach (var (name, path) in Named(options))
        {
            if (path is not null && string.IsNullOrWhiteSpace(path))
            {
                return $"{name} needs a file name, got '{path}'";
            }
        }

        if (options.Headless && options.ScreenshotPath != null)
        {
            return "--screenshot saves the window's last frame, and --headless has no window: use one of them";
        }

        // Without --prefs the store uses the default file; a replay plays on a scratch copy of its own.
        var prefs = options.PrefsPath ?? (options.ReplayPath == null ? PreferencesStore.DefaultPath : null);
        var named = Named(options).Where(n => n.Path != null).Select(n => (n.Name, Path: n.Path!)).ToList();
        if (options.PrefsPath == null && prefs != null)
        {
            named.Insert(0, ("the preferences file", prefs));
        }

        for (var i = 0; i < named.Count; i++)
        {
            for (var j = i + 1; j < named.Count; j++)
            {
                if (SameFile(named[i].Path, named[j].Path))
                {
                    // One would overwrite the other: a recording over the progress, or over what is replayed.
                    return $"{named[i].Name} and {named[j].Name} name the same file '{named[j].Path}'";
                }
            }
        }

        if (options.ReplayPath is { } replay && RegularFile.KindOf(replay) is var kind and (FileKind.Directory or FileKind.Other))
        {
            return $"--replay: {RegularFile.Describe(replay, kind)}";
        }

        if (prefs != null && RegularFile.CheckWritable(prefs) is { } prefsProblem)
        {
            return $"{(options.PrefsPath != null ? "--prefs" : "the preferences file")}: {prefsProblem}; the progress would not be saved";
        }

        if (options.RecordPath is { } record && RegularFile.CheckWritable(record) is { } recordProblem)
        {
            return $"--record: {recordProblem}";
        }

        if (options.ScreenshotPath is { } shot && RegularFile.CheckWritable(shot) is { } shotProblem)
        {
            return $"--screenshot: {shotProblem}";
        }

        return null;
    }

    private static IEnumerable<(string Name, string? Path)> Named(TavoOptions o)
    {
        yield return ("--prefs", o.PrefsPath);
        yield return ("--record", o.RecordPath);
        yield return ("--replay", o.ReplayPath);
        yield return ("--screenshot", o.ScreenshotPath);
    }

    private static bool SameFile(string a, string b)
    {
        try
        {
            return string.Equals(Real(a), Real(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The full path, through a symbolic link when the name is one.</summary>
    private static string Real(string path)
    {
        var full = Path.GetFullPath(path);
        return RegularFile.KindOf(full) == FileKind.Missing ? full : File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
    }
}
