using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Serialization;
using Tavo.Engine.Storage;

/// <summary>The ordered level list and the stored index of the current level.</summary>
public class TaskCfg : DataAsset
{
    public const string CurrentTaskIndexKey = "Tavo_CurrentTaskIndex_";

    /// <summary>Preferences key of the levels won at least once: bit i for the entry at index i.</summary>
    public const string FinishedTasksKey = "Tavo_FinishedTasks_";

    /// <summary>The most entries the finished record can hold (one bit each).</summary>
    public const int MaxTrackedTasks = 31;

    public TaskStruct[] taskStructs = Array.Empty<TaskStruct>();

    /// <summary>
    /// The stored level index. Read wrapped into the list, so an index stored by a build with a longer
    /// list starts the list again instead of failing; written as 0 once past the last entry.
    /// </summary>
    [DoNotSerialize]
    public int CurrentTaskIndex
    {
        get
        {
            var stored = Prefs.GetInt(CurrentTaskIndexKey, 0);
            var count = taskStructs?.Length ?? 0;
            return count > 0 && stored >= 0 && stored < count ? stored : 0;
        }

        set => Prefs.SetInt(CurrentTaskIndexKey, value >= 0 && value < (taskStructs?.Length ?? 0) ? value : 0);
    }

    /// <summary>Whether the entry at <paramref name="index"/> was won at least once; false outside the list.</summary>
    public bool IsTaskFinished(int index) =>
        index >= 0 && index < MaxTrackedTasks && index < (taskStructs?.Length ?? 0) && (Prefs.GetInt(FinishedTasksKey, 0) & (1 << index)) != 0;

    /// <summary>Records a win of the entry at <paramref name="index"/>; an index outside the list is ignored.</summary>
    public void MarkTaskFinished(int index)
    {
        if (index < 0 || index >= MaxTrackedTasks || index >= (taskStructs?.Length ?? 0))
        {
            return;
        }

        var mask = Prefs.GetInt(FinishedTasksKey, 0) | (1 << index);
        Prefs.SetInt(FinishedTasksKey, mask);
    }

    /// <summary>Forgets every win and goes back to the first level.</summary>
    public void ResetProgress()
    {
        Prefs.DeleteKey(FinishedTasksKey);
        CurrentTaskIndex = 0;
    }

    /// <summary>The current level's entry, or null (logged) when the list is empty.</summary>
    public TaskStruct? GetCurrentTaskCfg()
    {
        if (taskStructs is null || taskStructs.Length == 0)
        {
            EngineLog.LogError($"TaskCfg '{Name}': the level list (taskStructs) is empty.");
            return null;
        }

        return taskStructs[CurrentTaskIndex];
    }
}
