using Tavo.Engine.Storage;

namespace Tavo.Validate;

/// <summary>
/// The files of a content folder, walked folder by folder: a folder that cannot be listed, and an
/// entry that is a device, pipe or socket, are problems of their own and never stop the walk or get
/// opened. Folders reached through a link are not entered (the loader refuses paths that leave the
/// content folder that way).
/// </summary>
internal static class ContentFiles
{
    /// <summary>The regular files under <paramref name="root"/> as project paths ("a/b.prefab"), in ordinal order.</summary>
    public static List<string> List(string root, List<ContentProblem> problems)
    {
        var files = new List<string>();
        var folders = new Stack<string>();
        folders.Push(root);
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            string[] entries;
            try
            {
                entries = Directory.GetFileSystemEntries(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problems.Add(new ContentProblem(Relative(root, folder) + "/", $"the folder could not be read ({ex.Message}); the files in it were not checked"));
                continue;
            }

            foreach (var entry in entries)
            {
                var kind = RegularFile.KindOf(entry);
                if (kind == FileKind.Directory)
                {
                    if (new DirectoryInfo(entry).LinkTarget == null)
                    {
                        folders.Push(entry);
                    }
                }
                else if (kind == FileKind.Other)
                {
                    problems.Add(new ContentProblem(Relative(root, entry), "not a regular file (a device, pipe or socket); it was not read"));
                }
                else if (kind == FileKind.Regular)
                {
                    files.Add(Relative(root, entry));
                }
            }
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
