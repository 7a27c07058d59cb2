using System.Numerics;
using EventDispatchSync;
using InformationCollection;
using MirnBasic.Common;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Rendering;
using Tavo.Engine.Serialization;

/// <summary>
/// The service root of the game, on the start scene: builds the shared services at creation and drives
/// the game through <see cref="SwitchToGameStatus"/>. Everything else reaches it through <see cref="Ins"/>.
/// Templates by path, the output resolution and the colour materials belong to small parts of their own
/// (<see cref="TemplateSpawner"/>, <see cref="ScreenResolution"/>, <see cref="ColorMaterials"/>); the
/// members here forward to them.
/// </summary>
public class GameMain : Behaviour
{
    public const string UIHallPath = "Assets/DodovAred/Resources/Game/UI/UIHall.prefab";
    public const string UIPlayPath = "Assets/DodovAred/Resources/Game/UI/UIPlay.prefab";
    public const string UIGuidPath = "Assets/DodovAred/Resources/Game/UI/UIGuid.prefab";
    public const string UIOverPath = "Assets/DodovAred/Resources/Game/UI/UIOver.prefab";
    public const string UIPausePath = "Assets/DodovAred/Resources/Game/UI/UIPause.prefab";
    public const string UISettingsPath = "Assets/DodovAred/Resources/Game/UI/UISettings.prefab";
    public const string MaterialPathFormat = ColorMaterials.PathFormat;

#pragma warning disable CA2211 // The game's one locator: every part reads it and tests assign it, so it stays a plain static field.
    public static GameMain Ins = null!;
#pragma warning restore CA2211

    [DoNotSerialize]
    public AssetLoader Assets = null!;

    [DoNotSerialize]
    public UIMgr UIMgr = null!;

    [DoNotSerialize]
    public NetMgr NetMgr = null!;

    /// <summary>Optional slot; the game neither fills nor reads it.</summary>
    [DoNotSerialize]
    public MirnBasic.AD.ADCenter? ADCenter;

    /// <summary>Optional slot; the game neither fills nor reads it.</summary>
    [DoNotSerialize]
    public RankConnect? RankConnect;

    /// <summary>Optional slot; the game neither fills nor reads it.</summary>
    [DoNotSerialize]
    public ConfigMgr? ConfigMgr;

    [DoNotSerialize]
    public GameLogic? GameLogic;

    public SceneReflection? SceneReflection;

    /// <summary>The toast screen, when the scene sets one; the game does not read it.</summary>
    public SceneObject? UISimpleMsg;

    [DoNotSerialize]
    public StatisticsManager StatisticsManager = null!;

    [DoNotSerialize]
    public AudioMgr AudioMgr = null!;

    [DoNotSerialize]
    public ICMgr ICMgr = null!;

    [DoNotSerialize]
    public List<SceneObject?> StatusSceneObjectList = new();

    [DoNotSerialize]
    public SBGameStatus.GameStatus GameStatus = SBGameStatus.GameStatus.None;

    [DoNotSerialize]
    public bool isWin;

    public UserCfg? userCfg;

    public TaskCfg? taskCfg;

    /// <summary>
    /// Makes the player of the hall's attract mode; the host fills it (the game has no player of its own).
    /// Without it the hall never plays by itself.
    /// </summary>
    [DoNotSerialize]
    public Func<IAttractPilot>? AttractPilot;

    private readonly TemplateSpawner _templates;
    private readonly ScreenResolution _resolution = new();
    private readonly ColorMaterials _materials;
    private readonly AttractRun _attract;
    private readonly List<AssetHandle> _kept = new();

    // The rate under its fixed name; the resolution part owns the value.
    private float ScreenSclaeRate => _resolution.Rate;

    public GameMain()
    {
        _templates = new TemplateSpawner(Loader, nameof(GameMain));
        _materials = new ColorMaterials(Loader);
        _attract = new AttractRun(this);
    }

    /// <summary>The hall is playing its level by itself (attract mode).</summary>
    public bool IsAttract => _attract.Running;

    /// <summary>The attract mode's pilot while it plays, or null.</summary>
    public IAttractPilot? Pilot => _attract.Pilot;

    /// <summary>Starts the attract mode from the hall; false without a pilot or outside the hall.</summary>
    public bool StartAttract() => _attract.Start(AttractPilot);

    /// <summary>Ends the attract mode at once, back to the hall with nothing stored.</summary>
    public void StopAttract() => _attract.Stop();

    /// <summary>Plays the current level again from its start (the pause screen's restart).</summary>
    public void RestartLevel()
    {
        if (GameStatus != SBGameStatus.GameStatus.Play || IsAttract)
        {
            return;
        }

        CloseOpen(UIPlayPath);
        GameLogic?.OnExit();
        SwitchToGameStatus(SBGameStatus.GameStatus.Loading, false);
    }

    /// <summary>Leaves the level for the hall without an outcome: gold and level stay.</summary>
    public void BackToHall()
    {
        if (GameStatus != SBGameStatus.GameStatus.Play || IsAttract)
        {
            return;
        }

        CloseOpen(UIPlayPath);
        GameLogic?.OnExit();
        SwitchToGameStatus(SBGameStatus.GameStatus.Hall, false);
    }

    /// <summary>
    /// Forgets the gold and the levels won and goes back to the first level; sound settings stay. In the
    /// hall the level behind it is built again.
    /// </summary>
    public void ResetProgress()
    {
        taskCfg?.ResetProgress();
        if (userCfg is not null)
        {
            userCfg.Gold = 0;
        }

        if (GameStatus == SBGameStatus.GameStatus.Hall)
        {
            GameLogic?.OnExit();
            if (GameLogic is not null)
            {
                Destroy(GameLogic.SceneObject);
            }

            NewLevelRun();
        }

        EngineLog.Log("Progress reset: gold 0, level 1.");
    }

    protected override void Awake()
    {
        if (SceneReflection is not null)
        {
            SceneReflection.Init();
        }
        else
        {
            EngineLog.LogWarning("GameMain: no SceneReflection is set; keyed scene lookups answer nothing.");
        }

        Application.TargetFrameRate = 60;
        Application.Orientation = ScreenOrientation.Portrait;
        // The play screen pauses itself (Escape, focus loss, its button) and shows a pause screen.
        EngineRuntime.Current!.GameOwnsPause = true;
        Ins = this;

        // The player, robots and hazards reach the tuning, the status flow and the level through these hooks.
        GameplayContext.UseGameMain(this);
        Assets = AssetLoader.Instance;
        NetMgr = new NetMgr(null);
        // Clients that use "the game's NetMgr" (the leaderboard's two-argument form) reach this one.
        NetMgr.Main = NetMgr;
        AudioMgr = AudioMgr.Create(Assets);
        DontDestroyOnLoad(AudioMgr.SceneObject);
        UIMgr = new UIMgr(Assets);
        ICMgr = ICMgr.Creat();
        StatisticsManager = new StatisticsManager(ICMgr);
        if (userCfg is null || taskCfg is null)
        {
            EngineLog.LogError($"GameMain: the start scene must set {(userCfg is null ? "userCfg" : "taskCfg")}; the game cannot build a level.");
        }

        // Music under the whole game, softer than the effects.
        if (!AudioMgr.HasStoredVoice(AudioMgr.AudioType.back))
        {
            AudioMgr.SetVoice(AudioMgr.AudioType.back, 0.45f, false);
        }

        AudioMgr.Play(SoundPathConst.Music, true, AudioMgr.PlayType.OnlyOne, AudioMgr.AudioType.back);
        KeepLoaded();
        SwitchToGameStatus(SBGameStatus.GameStatus.Hall, false);
    }

    /// <summary>A short effect sound through the audio manager.</summary>
    public void PlaySound(string path)
    {
        if (AudioMgr is not null && AudioMgr.IsAlive)
        {
            AudioMgr.Play(path, false, AudioMgr.PlayType.OnShot, AudioMgr.AudioType.effect);
        }
    }

    protected override void Update()
    {
        NetMgr?.OnUpdate();
        if (Tavo.Engine.Input.GameInput.GetKeyDown(Tavo.Engine.Input.KeyCode.F5))
        {
            ReloadLevel();
        }
    }

    /// <summary>
    /// F5: rebuilds the current level from its file on disk, so a level edit shows without a restart.
    /// Only in the hall, where the level stands unplayed; a run in play or over keeps its level. A file
    /// that no longer loads keeps the level on screen and says why. Run from the repository, the files
    /// are read from its src/Game/content/ (where edits are made), not from the build's copy; the log
    /// names the folder read.
    /// </summary>
    public bool ReloadLevel()
    {
        if (GameStatus != SBGameStatus.GameStatus.Hall)
        {
            EngineLog.Log($"F5: the level is rebuilt from disk only in the hall; ignored during {GameStatus}.");
            return false;
        }

        var task = taskCfg?.GetCurrentTaskCfg();
        if (task is null)
        {
            EngineLog.LogError("F5: no current level to rebuild (GameMain.taskCfg is not set or empty).");
            return false;
        }

        var loader = Loader();
        var folder = ContentLocation.ForReload(loader.ContentRoot);
        if (!ContentLocation.SamePath(folder, loader.ContentRoot))
        {
            // From now on every load reads the edited source, so a level and what it refers to agree.
            EngineLog.Log($"F5: reading content from '{folder}' (the repository's source), not the build's copy '{loader.ContentRoot}'.");
            loader.UseContentRoot(folder);
        }

        loader.Forget(task.TaskPath);
        var check = loader.Load<Template>(task.TaskPath);
        var ok = check.Asset is not null;

        // The check's handle keeps the fresh copy cached until the new level holds it.
        try
        {
            if (!ok)
            {
                EngineLog.LogError($"F5: level '{task.TaskPath}' in '{loader.ContentRoot}' does not load{(check.Error is null ? "" : ": " + check.Error)}; the level on screen is kept.");
                return false;
            }

            GameLogic?.OnExit();
            if (GameLogic is not null)
            {
                Destroy(GameLogic.SceneObject);
            }

            NewLevelRun();
        }
        finally
        {
            check.Release();
        }

        EngineLog.Log($"F5: level '{task.TaskPath}' rebuilt from '{loader.ContentRoot}'.");
        return true;
    }

    protected override void OnDestroy()
    {
        if (NetMgr is not null)
        {
            // Clients that were dropped without Dispose still hold answer ids here: the manager ends with its owner.
            RankConnect?.Dispose();
            NetMgr.Clear();
            if (ReferenceEquals(NetMgr.Main, NetMgr))
            {
                NetMgr.Main = null;
            }
        }

        if (EngineRuntime.Current is { } runtime)
        {
            runtime.GameOwnsPause = false;
        }

        foreach (var handle in _kept)
        {
            handle.Release();
        }

        _kept.Clear();
        if (ReferenceEquals(Ins, this))
        {
            // The gameplay hooks point at this root; without it they fall back to their stand-alone defaults.
            GameplayContext.Reset();
        }
    }

    /// <summary>The status machine: records and announces every status it enters, and acts on it.</summary>
    public void SwitchToGameStatus(SBGameStatus.GameStatus status, bool b)
    {
        while (status != GameStatus)
        {
            if (status == SBGameStatus.GameStatus.OverLoading && IsAttract)
            {
                // An attract level's end pays nothing and opens no over screen: it plays again.
                _attract.LevelEnded();
                return;
            }

            GameStatus = status;
            EventDispatch.Dispatch(EventConst.UpGameStatus, status);
            switch (status)
            {
                case SBGameStatus.GameStatus.Hall:
                    if (GameLogic is not null)
                    {
                        Destroy(GameLogic.SceneObject);
                    }

                    CreateUIByPath(UIHallPath);
                    NewLevelRun();
                    return;

                case SBGameStatus.GameStatus.Loading:
                    if (!b)
                    {
                        // The old run's level sits at the scene root where only OnExit removes it.
                        GameLogic?.OnExit();
                        if (GameLogic is not null)
                        {
                            Destroy(GameLogic.SceneObject);
                        }

                        NewLevelRun();
                    }

                    isWin = false;
                    b = false;
                    status = SBGameStatus.GameStatus.Play;
                    continue;

                case SBGameStatus.GameStatus.Play:
                {
                    var play = UIMgr.CreateUIByPath<UIPlay>(UIPlayPath, true);
                    // The attract mode plays behind the title: no guide over it.
                    var guid = IsAttract ? null : CreateUIByPath(UIGuidPath);
                    if (play is not null)
                    {
                        play.HasGuid(guid);
                    }

                    return;
                }

                case SBGameStatus.GameStatus.OverLoading:
                    if (UIMgr.GetUIByPath(UIPlayPath) is UIPlay open)
                    {
                        open.Close();
                    }

                    if (b)
                    {
                        CreateUIByPath(UIOverPath);
                    }
                    else
                    {
                        CompBehavierEx.Wait(this, 2f, () => CreateUIByPath(UIOverPath));
                    }

                    return;

                case SBGameStatus.GameStatus.Over:
                    GameLogic?.OnExit();
                    b = false;
                    status = SBGameStatus.GameStatus.Hall;
                    continue;

                default:
                    return;
            }
        }
    }

    public SceneObject? CreateUIByPath(string path) => UIMgr?.CreateUIByPath(path, true);

    private void CloseOpen(string path)
    {
        if (UIMgr?.GetUIByPath(path) is { } open)
        {
            open.Close();
        }
    }

    /// <summary>
    /// An instance of the template at <paramref name="path"/> at the scene root, or null (logged) when it does not
    /// load: one the level run made ready at its start when there is one, else a new one.
    /// </summary>
    public SceneObject? CreateSceneObjectPath(string path) => GameLogic?.Preload.Take(path) ?? _templates.Spawn(path);

    public SceneObject? CreateSceneObjectPath(string path, Transform? parent) => _templates.Spawn(path, parent, Vector3.Zero);

    public SceneObject? CreateSceneObjectPath(string path, Transform? parent, float x, float y, float z) =>
        _templates.Spawn(path, parent, new Vector3(x, y, z));

    public T? CreateSceneObjectPath<T>(string path) where T : class => _templates.Spawn<T>(path);

    /// <summary>The colour material "{name} {number}", or null when it is missing.</summary>
    public Material? LoadMaterialByNumber(string name, int number) => _materials.Load(name, number);

    /// <summary>
    /// Lowers the output resolution on wide screens (0.6 over 800 pixels, 0.8 over 600) and sets it, full
    /// screen: the game then renders at that size and the host scales it to the screen.
    /// </summary>
    public void AutoResolution()
    {
        var (width, height) = _resolution.Choose(Screen.Width, Screen.Height);
        Screen.SetResolution(width, height, true);
    }

    /// <summary>The rate <see cref="AutoResolution"/> chose (1 until it runs).</summary>
    public float ScreenScaleRate => ScreenSclaeRate;

    /// <summary>The output size <see cref="AutoResolution"/> asked for, or null before it runs.</summary>
    public (int Width, int Height)? RequestedResolution => _resolution.Requested;

    public void ClearStatusSceneObjectList()
    {
        foreach (var o in StatusSceneObjectList)
        {
            if (o is not null && o.IsAlive)
            {
                Destroy(o);
            }
        }

        StatusSceneObjectList.Clear();
    }

    private AssetLoader Loader() => Assets ?? AssetLoader.Instance;

    /// <summary>
    /// The screens, the win's effects and the level's sounds stay loaded for the whole game: a screen reopened
    /// or a clip the audio manager let go comes back from the cache instead of the disk. A file that is not
    /// there is left to its first use to report.
    /// </summary>
    private void KeepLoaded()
    {
        var loader = Loader();
        foreach (var path in new[] { UIHallPath, UIPlayPath, UIGuidPath, UIOverPath, EffectPathConst.BalloonBoom, EffectPathConst.CokeShoot })
        {
            Keep<Template>(loader, path);
        }

        foreach (var path in SoundPathConst.Play)
        {
            Keep<AudioClip>(loader, path);
        }
    }

    private void Keep<T>(AssetLoader loader, string path)
        where T : Asset
    {
        if (!loader.Exists(path))
        {
            return;
        }

        var handle = loader.Load<T>(path);
        if (handle.Asset is null)
        {
            handle.Release();
            return;
        }

        _kept.Add(handle);
    }

    private void NewLevelRun()
    {
        GameLogic = GameLogic.Creat();
        GameLogic.OnEnter(Assets);

        // The win's effects are made with the level, so the winning frame only switches them on.
        foreach (var (path, count) in PlayerCtrl.WinEffects)
        {
            GameLogic.Preload.Prepare(Loader(), _templates, path, count);
        }
    }
}
