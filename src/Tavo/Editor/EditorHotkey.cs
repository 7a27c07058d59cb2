using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Input;
using Tavo.Engine.Storage;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Editor;

/// <summary>
/// F2 in the hall opens the level editor over the level the hall shows (the game's other keys are left
/// alone); it also opens the editor for <c>tavo edit</c>. Edits are saved into the repository's content
/// folder when the game runs from it, else into the content the game loads.
/// </summary>
public sealed class EditorHotkey : Behaviour
{
    /// <summary>Adds the key's watcher for the whole session.</summary>
    public static void Install(EngineRuntime runtime)
    {
        _ = runtime;
        var o = new SceneObject("EditorHotkey");
        DontDestroyOnLoad(o);
        o.AddComponent<EditorHotkey>();
    }

    /// <summary>Opens the editor on level <paramref name="level"/> (1-based; null: the player's current level).</summary>
    public static bool OpenEditor(EngineRuntime runtime, int? level, out string? error)
    {
        var content = ContentLocation.Editable(out _);
        var index = level ?? (Prefs.GetInt(TaskCfg.CurrentTaskIndexKey, 0) + 1);
        if (level is null && Levels.LevelList.Load(content, out _) is { } list && (index < 1 || index > list.Entries.Count))
        {
            index = 1;
        }

        var session = EditorSession.Open(runtime, content, index, out error);
        if (session is null)
        {
            return false;
        }

        EngineLog.Log($"Editor: level {index} from '{content}' (loader reads '{AssetLoader.Instance.ContentRoot}').");
        return true;
    }

    protected override void Update()
    {
        if (!GameInput.GetKeyDown(KeyCode.F2) || EditorSession.Current is not null || EditorSession.ClosedFrame == EngineRuntime.Current!.Clock.FrameCount)
        {
            return;
        }

        if (GameMain.Ins is not { IsAlive: true, GameStatus: GameStatus.Hall })
        {
            EngineLog.Log("F2: the editor opens from the hall.");
            return;
        }

        if (!OpenEditor(EngineRuntime.Current!, null, out var error))
        {
            EngineLog.LogError($"F2: {error}");
        }
    }
}
