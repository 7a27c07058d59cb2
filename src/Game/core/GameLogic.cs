using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

#pragma warning disable CA1001 // The engine ends a behaviour, not a caller's Dispose; OnExit ends the run and disposes the factory.
/// <summary>One level run: the instantiated level layout and its effect factory, from Hall to Over.</summary>
public class GameLogic : Behaviour
#pragma warning restore CA1001
{
    public FactoryMgr? FactoryMgr;

    public TaskMgr? TaskMgr;

    /// <summary>Effects made with the level, for the frame that spawns them.</summary>
    internal RunPreload Preload { get; } = new();

    /// <summary>A new run on its own object "GameLogic" under the scene's "GameScene" (or the scene root when there is none).</summary>
    public static GameLogic Creat()
    {
        var obj = new SceneObject("GameLogic");
        var logic = obj.AddComponent<GameLogic>();
        var scene = SceneObject.Find("GameScene");
        if (scene is null)
        {
            EngineLog.LogError("GameLogic: the scene has no object named \"GameScene\"; the level run is kept at the scene root.");
        }
        else
        {
            obj.Transform.SetParent(scene.Transform, false);
        }

        return logic;
    }

    /// <summary>Builds the current level of the level list at the scene root.</summary>
    public void OnEnter(AssetLoader assets)
    {
        FactoryMgr = new FactoryMgr(assets);
        var main = GameMain.Ins;
        var task = main?.taskCfg?.GetCurrentTaskCfg();
        if (main is null || task is null)
        {
            EngineLog.LogError("GameLogic: no level list to build a level from (GameMain.taskCfg is not set or empty).");
            return;
        }

        TaskMgr = main.CreateSceneObjectPath<TaskMgr>(task.TaskPath);
        if (TaskMgr is null)
        {
            EngineLog.LogError($"GameLogic: level '{task.TaskPath}' did not load or has no TaskMgr on its root.");
        }
    }

    /// <summary>Tears the level down with every effect of the run.</summary>
    public void OnExit()
    {
        Preload.Release();
        FactoryMgr?.ClearAll();
        FactoryMgr?.Dispose();
        FactoryMgr = null;
        if (TaskMgr is not null && TaskMgr.IsAlive)
        {
            Destroy(TaskMgr.SceneObject);
        }

        TaskMgr = null;
    }

    protected override void OnDestroy() => Preload.Release();
}
