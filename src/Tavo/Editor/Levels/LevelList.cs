using System.Globalization;
using System.Text.RegularExpressions;

namespace Tavo.Editor.Levels;

/// <summary>
/// The level list of a content folder (TaskCfg.asset) as the editor changes it: a new level from the
/// starter template, a level moved up or down, a level marked hand-edited so that the level generator
/// (tools/ArtGen) never writes over it. Every change is written at once, in the generator's own layout
/// (<see cref="TaskListFile"/>), through a temporary file so that a failed write leaves the old list whole;
/// a change that cannot be written is undone and says why.
/// <para>Usage: <c>var list = LevelList.Load(ContentLocation.Editable(out _), out var error);</c> then
/// <c>list.NewLevel("My level", out error)</c> (its index, -1 on failure), <c>list.Move(i, -1, out error)</c>
/// (up; +1 down), and <c>list.MarkHandEdited(taskPath, out error)</c> on a save that changed the level. A running
/// game keeps the list it loaded: give it <c>GameMain.Ins.taskCfg.taskStructs = list.ToTaskStructs()</c>.</para>
/// </summary>
public sealed partial class LevelList
{
    /// <summary>The folder of the level templates.</summary>
    public const string LevelFolder = "Assets/DodovAred/Resources/Game/Level";

    /// <summary>The small level (a spawn, a few tiles, one robot) a new level is copied from; the generator writes it.</summary>
    public const string StarterPath = LevelFolder + "/Starter.prefab";

    private readonly List<TaskStruct> _entries;
    private IReadOnlyList<LevelEntry>? _view;

    private LevelList(string contentRoot, List<TaskStruct> entries)
    {
        ContentRoot = contentRoot;
        _entries = entries;
    }

    /// <summary>The content folder the list belongs to.</summary>
    public string ContentRoot { get; }

    /// <summary>The list file.</summary>
    public string FilePath => Full(ContentRoot, TaskListFile.ProjectPath);

    /// <summary>The levels in play order.</summary>
    public IReadOnlyList<LevelEntry> Entries => _view ??= _entries.Select(e => new LevelEntry(e.key, e.TaskPath, e.handEdited)).ToList();

    /// <summary>Reads the list of <paramref name="contentRoot"/>; null, and why (file and JSON path), when it cannot.</summary>
    public static LevelList? Load(string contentRoot, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        var root = Path.GetFullPath(contentRoot);
        var file = Full(root, TaskListFile.ProjectPath);
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"{file}: the level list cannot be read ({ex.Message})";
            return null;
        }

        var entries = TaskListFile.Read(text, out var fault);
        if (entries is null)
        {
            error = $"{file}: {fault}";
            return null;
        }

        error = null;
        return new LevelList(root, entries);
    }

    /// <summary>The entries for a running game's <c>TaskCfg.taskStructs</c> (copies).</summary>
    public TaskStruct[] ToTaskStructs() => _entries.Select(Copy).ToArray();

    /// <summary>
    /// Writes Level_N.prefab (N one past the highest level number listed or on disk) from the starter
    /// template, with its root named Level_N, and appends it to the list, marked hand-edited. Its index,
    /// or -1 and why (nothing is left behind).
    /// </summary>
    public int NewLevel(string? key, out string? error)
    {
        string starter;
        try
        {
            starter = File.ReadAllText(Full(ContentRoot, StarterPath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"{Full(ContentRoot, StarterPath)}: the starter level cannot be read ({ex.Message}); run tools/ArtGen";
            return -1;
        }

        var number = NextNumber();
        var name = "Level_" + number.ToString(CultureInfo.InvariantCulture);
        var path = $"{LevelFolder}/{name}.prefab";
        var file = Full(ContentRoot, path);
        // The writer puts the root's name first: naming the copy after its file is one exact replacement.
        var head = $"{{\n  \"name\": \"{Path.GetFileNameWithoutExtension(StarterPath)}\",";
        var text = starter.StartsWith(head, StringComparison.Ordinal) ? $"{{\n  \"name\": \"{name}\"," + starter[head.Length..] : starter;
        try
        {
            using (var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"{file}: the new level cannot be written ({ex.Message})";
            return -1;
        }

        _entries.Add(new TaskStruct { key = string.IsNullOrWhiteSpace(key) ? $"Level {number}" : key, TaskPath = path, handEdited = true });
        if (!Save(out error))
        {
            _entries.RemoveAt(_entries.Count - 1);
            TryDelete(file);
            return -1;
        }

        return _entries.Count - 1;
    }

    /// <summary>Moves entry <paramref name="index"/> by <paramref name="by"/> places (-1 up, +1 down); false, and why, off either end.</summary>
    public bool Move(int index, int by, out string? error)
    {
        var to = index + by;
        if (index < 0 || index >= _entries.Count || to < 0 || to >= _entries.Count)
        {
            error = $"level {index + 1} of {_entries.Count} cannot move {(by < 0 ? "up" : "down")} by {Math.Abs(by)}";
            return false;
        }

        var entry = _entries[index];
        _entries.RemoveAt(index);
        _entries.Insert(to, entry);
        if (!Save(out error))
        {
            _entries.RemoveAt(to);
            _entries.Insert(index, entry);
            return false;
        }

        return true;
    }

    /// <summary>Marks the level at <paramref name="taskPath"/> hand-edited (written once; true when it already is); false, and why, when it is not listed.</summary>
    public bool MarkHandEdited(string taskPath, out string? error)
    {
        var entry = _entries.Find(e => string.Equals(e.TaskPath, taskPath, StringComparison.Ordinal));
        if (entry is null)
        {
            error = $"{FilePath}: '{taskPath}' is not in the level list";
            return false;
        }

        error = null;
        if (entry.handEdited)
        {
            return true;
        }

        entry.handEdited = true;
        if (!Save(out error))
        {
            entry.handEdited = false;
            return false;
        }

        return true;
    }

    private bool Save(out string? error)
    {
        _view = null;
        var file = FilePath;
        var temp = file + ".writing";
        try
        {
            File.WriteAllText(temp, TaskListFile.Write(_entries));
            File.Move(temp, file, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            error = $"{file}: the level list cannot be written ({ex.Message})";
            return false;
        }
    }

    private int NextNumber()
    {
        var highest = 0;
        var folder = Full(ContentRoot, LevelFolder);
        var names = _entries.Select(e => Path.GetFileName(e.TaskPath))
            .Concat(Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "Level_*.prefab").Select(Path.GetFileName) : Enumerable.Empty<string?>());
        foreach (var n in names)
        {
            if (n is not null && LevelNumber().Match(n) is { Success: true } m && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var k))
            {
                highest = Math.Max(highest, k);
            }
        }

        return highest + 1;
    }

    private static string Full(string root, string projectPath) => Path.Combine(root, Path.Combine(projectPath.Split('/')));

    private static TaskStruct Copy(TaskStruct e) => new() { key = e.key, TaskPath = e.TaskPath, handEdited = e.handEdited };

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray file is harmless; the caller already reports the failure.
        }
    }

    [GeneratedRegex(@"^Level_(\d{1,6})\.prefab$")]
    private static partial Regex LevelNumber();
}
