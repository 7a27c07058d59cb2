using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using GameStatus = SBGameStatus.GameStatus;

/// <summary>
/// What the player character, the robots and the hazards need of the game root: the tuning record, the
/// status flow, the level root, the player and effect spawning. The game root fills the hooks at its
/// creation. Until then (a level dropped into a bare scene, tests) the defaults keep a status of their own,
/// find the player in the scene and load effects through the engine's asset loader.
/// </summary>
internal static class GameplayContext
{
    private static GameStatus _status;
    private static bool _isWin;
    private static UserCfg _standAlone = new GameplayTuning();
    private static Func<UserCfg?> _tuning = NoTuning;

    /// <summary>
    /// The tuning record: the game root's UserCfg itself, read at every use, so a change to it (or a new
    /// record in its place) takes effect at once; the stand-alone defaults while there is none.
    /// </summary>
    public static UserCfg userCfg => _tuning() ?? _standAlone;

    /// <summary>Reads the current status.</summary>
    public static Func<GameStatus> GetGameStatus = DefaultGetStatus;

    /// <summary>Switches the status (status, b: the flow's flag, see SwitchToGameStatus).</summary>
    public static Action<GameStatus, bool> SwitchStatus = DefaultSwitch;

    /// <summary>Records whether the level that just ended was won.</summary>
    public static Action<bool> SetIsWin = DefaultSetWin;

    /// <summary>The root of the current level layout, or null.</summary>
    public static Func<Transform?> GetLevelRoot = DefaultLevelRoot;

    /// <summary>The current level's player character, or null.</summary>
    public static Func<PlayerCtrl?> GetPlayer = DefaultPlayer;

    /// <summary>Instantiates the template at a project path at the scene root, or returns null.</summary>
    public static Func<string, SceneObject?> CreateSceneObjectPath = DefaultCreate;

    /// <summary>The open screen made from a template path, or null.</summary>
    public static Func<string, object?> GetUIByPath = DefaultGetUI;

    /// <summary>Plays a short effect sound by asset path (silent until the game root is there).</summary>
    public static Action<string> PlaySound = DefaultPlaySound;

    public static GameStatus GameStatus => GetGameStatus();

    public static bool IsPlaying => GetGameStatus() == GameStatus.Play;

    /// <summary>The last value recorded by the default <see cref="SetIsWin"/>.</summary>
    public static bool isWin => _isWin;

    public static void SwitchToGameStatus(GameStatus status, bool b) => SwitchStatus(status, b);

    /// <summary>
    /// Points every hook at the game root: its tuning record, status flow, level run, effect loading and open
    /// screens. The game root calls this once it has built its services.
    /// </summary>
    public static void UseGameMain(GameMain main)
    {
        ArgumentNullException.ThrowIfNull(main);
        _tuning = () => main.userCfg;
        GetGameStatus = () => main.GameStatus;
        SwitchStatus = main.SwitchToGameStatus;
        SetIsWin = win => main.isWin = win;
        GetLevelRoot = () => LevelOf(main) is { } level ? level.Transform : null;
        // The level root's player: the first one on it or its active descendants.
        GetPlayer = () => LevelOf(main)?.GetComponentInChildren<PlayerCtrl>();
        CreateSceneObjectPath = path => main.CreateSceneObjectPath(path);
        GetUIByPath = path => main.UIMgr?.GetUIByPath(path);
        PlaySound = main.PlaySound;
    }

    /// <summary>Back to the stand-alone defaults (tests call this between runs).</summary>
    public static void Reset()
    {
        _status = GameStatus.None;
        _isWin = false;
        _standAlone = new GameplayTuning();
        _tuning = NoTuning;
        GetGameStatus = DefaultGetStatus;
        SwitchStatus = DefaultSwitch;
        SetIsWin = DefaultSetWin;
        GetLevelRoot = DefaultLevelRoot;
        GetPlayer = DefaultPlayer;
        CreateSceneObjectPath = DefaultCreate;
        GetUIByPath = DefaultGetUI;
        PlaySound = DefaultPlaySound;
    }

    private static TaskMgr? LevelOf(GameMain main) =>
        main.IsAlive && main.GameLogic is { IsAlive: true } run && run.TaskMgr is { IsAlive: true } level ? level : null;

    private static UserCfg? NoTuning() => null;

    private static GameStatus DefaultGetStatus() => _status;

    private static void DefaultSwitch(GameStatus status, bool b) => _status = status;

    private static void DefaultSetWin(bool win) => _isWin = win;

    private static Transform? DefaultLevelRoot() => null;

    private static PlayerCtrl? DefaultPlayer() =>
        EngineRuntime.Current is null ? null : SceneObject.FindObjectOfType<PlayerCtrl>();

    private static object? DefaultGetUI(string path) => null;

    private static void DefaultPlaySound(string path)
    {
    }

    private static SceneObject? DefaultCreate(string path)
    {
        if (EngineRuntime.Current is null)
        {
            return null;
        }

        var loader = AssetLoader.Instance;
        var handle = loader.Load<Template>(path);
        if (handle.Asset is not { } template)
        {
            EngineLog.LogWarning($"Effect template '{path}' could not be loaded ({handle.Error ?? "not a template"}); nothing is shown.");
            handle.Release();
            return null;
        }

        var instance = EngineObject.Instantiate(template);
        if (instance is null)
        {
            handle.Release();
            return null;
        }

        loader.TieToInstance(handle, instance);
        return instance;
    }
}
