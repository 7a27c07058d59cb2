namespace Tavo.Engine.Assets;

/// <summary>
/// Maps project paths to files inside one content folder, refusing absolute paths, ".." segments and
/// paths that leave the folder through a symbolic link (the real path is resolved link by link).
/// </summary>
internal sealed class ContentFolder
{
    private const int MaxLinkHops = 40;
    private static readonly StringComparison _pathComparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        ? StringComparison.OrdinalIgnoreCase
        : StringComparison.Ordinal;

    private string _realRoot = string.Empty;

    public ContentFolder(string root) => MoveTo(root);

    /// <summary>The folder as configured (absolute).</summary>
    public string Root { get; private set; } = string.Empty;

    /// <summary>Resolves paths inside <paramref name="root"/> from now on.</summary>
    public void MoveTo(string root)
    {
        Root = Path.GetFullPath(root);
        _realRoot = TrimSeparator(RealPath(Root) ?? Root);
    }

    /// <summary>
    /// Checks <paramref name="path"/> and gives its normal form ("Assets/a/b.png") and the real file
    /// path; false with the reason otherwise. The file need not exist.
    /// </summary>
    public bool TryResolve(string? path, out string normalized, out string fullPath, out string error)
    {
        normalized = string.Empty;
        fullPath = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "the path is empty";
            return false;
        }

        if (path.IndexOf('\0') >= 0)
        {
            error = "the path contains a NUL character";
            return false;
        }

        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || (p.Length >= 2 && p[1] == ':' && char.IsAsciiLetter(p[0])))
        {
            error = "absolute paths are refused; give a project path inside content/";
            return false;
        }

        var parts = new List<string>();
        foreach (var segment in p.Split('/'))
        {
            if (segment.Length == 0 || segment == ".")
            {
                continue;
            }

            if (segment == "..")
            {
                error = "paths with '..' are refused";
                return false;
            }

            parts.Add(segment);
        }

        if (parts.Count == 0)
        {
            error = "the path names no file";
            return false;
        }

        normalized = string.Join('/', parts);
        var real = RealPath(Path.Combine(Root, Path.Combine(parts.ToArray())));
        if (real == null || !IsInside(real))
        {
            error = "the path leaves content/ through a link";
            normalized = string.Empty;
            return false;
        }

        fullPath = real;
        error = string.Empty;
        return true;
    }

    private bool IsInside(string real) =>
        real.Length > _realRoot.Length
        && real.StartsWith(_realRoot, _pathComparison)
        && (real[_realRoot.Length] == Path.DirectorySeparatorChar || real[_realRoot.Length] == Path.AltDirectorySeparatorChar);

    /// <summary>The path with every link followed; parts that do not exist are kept as they are.</summary>
    internal static string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        for (var hop = 0; hop <= MaxLinkHops; hop++)
        {
            var root = Path.GetPathRoot(full) ?? string.Empty;
            var parts = full[root.Length..].Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
            var current = root;
            var relinked = false;
            for (var i = 0; i < parts.Length; i++)
            {
                var next = Path.Combine(current, parts[i]);
                string? target;
                try
                {
                    target = new FileInfo(next).LinkTarget;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    return null;
                }

                if (target == null)
                {
                    current = next;
                    continue;
                }

                var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                var rest = parts.Length > i + 1 ? Path.Combine(parts[(i + 1)..]) : string.Empty;
                full = Path.GetFullPath(rest.Length > 0 ? Path.Combine(resolved, rest) : resolved);
                relinked = true;
                break;
            }

            if (!relinked)
            {
                return current;
            }
        }

        // A loop of links.
        return null;
    }

    private static string TrimSeparator(string p) =>
        p.Length > 1 && (p.EndsWith(Path.DirectorySeparatorChar) || p.EndsWith(Path.AltDirectorySeparatorChar)) ? p[..^1] : p;
}
