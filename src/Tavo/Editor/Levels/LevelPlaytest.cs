using System.Text;
using Tavo.Engine.Assets;

namespace Tavo.Editor.Levels;

/// <summary>
/// Plays a level from template text held in memory (the level as edited, not as saved) in place of its
/// file, which is never touched; disposing it puts the file back in play.
/// <para>In the window: <c>var test = LevelPlaytest.Begin(AssetLoader.Instance, task.TaskPath, text, out var error);</c>
/// then <c>GameMain.Ins.ReloadLevel()</c> in the hall builds the edited level and START plays it; on the way
/// back to the editor <c>test.Dispose()</c> and <c>ReloadLevel()</c> again. Headless, one run:
/// <c>DifficultyRun.Play(level, player, seed, text)</c>, or a child process with <c>--level-file</c>.</para>
/// Text that is not a template the loader can read is refused with the loader's reason, and nothing changes.
/// </summary>
public sealed class LevelPlaytest : IDisposable
{
    private readonly AssetLoader _loader;

    private LevelPlaytest(AssetLoader loader, string taskPath)
    {
        _loader = loader;
        TaskPath = taskPath;
    }

    /// <summary>The level file stood in for.</summary>
    public string TaskPath { get; }

    /// <summary>Whether the in-memory level is still the one played.</summary>
    public bool Active { get; private set; } = true;

    /// <summary>
    /// Serves <paramref name="templateText"/> for <paramref name="taskPath"/> from now on; null, and why in
    /// <paramref name="error"/>, when the path is refused or the text does not load as a template.
    /// </summary>
    public static LevelPlaytest? Begin(AssetLoader loader, string taskPath, string templateText, out string? error)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(templateText);
        var hadOverride = loader.IsOverridden(taskPath);
        if (hadOverride || !loader.Override(taskPath, Encoding.UTF8.GetBytes(templateText)))
        {
            error = hadOverride ? $"'{taskPath}' is already played from memory" : $"'{taskPath}' is not a path inside the content folder";
            return null;
        }

        var check = loader.LoadQuiet(taskPath, typeof(Template), out var loadError);
        var ok = check.Asset is not null;
        check.Release();
        if (!ok)
        {
            loader.ClearOverride(taskPath);
            error = $"the edited level does not load: {loadError}";
            return null;
        }

        error = null;
        return new LevelPlaytest(loader, taskPath);
    }

    /// <summary>
    /// The level file of entry <paramref name="level"/> (1-based) of the level list the loader reads; null,
    /// and why, when the list does not load or has no such entry.
    /// </summary>
    public static string? TaskPathOf(AssetLoader loader, int level, out string? error)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var list = loader.LoadQuiet(TaskListFile.ProjectPath, typeof(TaskCfg), out var loadError);
        try
        {
            var entries = (list.Asset as TaskCfg)?.taskStructs;
            if (entries is null)
            {
                error = $"{TaskListFile.ProjectPath}: the level list does not load: {loadError}";
                return null;
            }

            if (level < 1 || level > entries.Length || string.IsNullOrEmpty(entries[level - 1]?.TaskPath))
            {
                error = $"{TaskListFile.ProjectPath}: no level {level} in a list of {entries.Length}";
                return null;
            }

            error = null;
            return entries[level - 1].TaskPath;
        }
        finally
        {
            list.Release();
        }
    }

    /// <summary>Ends the stand-in: the next load reads the level's file again.</summary>
    public void Dispose()
    {
        if (!Active)
        {
            return;
        }

        Active = false;
        _loader.ClearOverride(TaskPath);
    }
}
