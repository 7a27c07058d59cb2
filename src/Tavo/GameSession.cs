using EventDispatchSync;
using Tavo.Autoplay;
using Tavo.Engine.Storage;
using Tavo.Engine;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo;

/// <summary>
/// What a host needs of the game, whichever host runs it: the engine services it adds, the start scene,
/// the figures of the summary, and the orderly stop.
/// </summary>
public sealed class GameSession
{
    private readonly EngineRuntime _runtime;
    private readonly TavoOptions _options;
    private readonly Action<GameStatus> _onStatus;
    private int _won;
    private int _lost;

    public GameSession(EngineRuntime runtime, TavoOptions options)
    {
        _runtime = runtime;
        _options = options;
        _onStatus = OnStatus;
    }

    /// <summary>The bot playing this session (with --autoplay), or null.</summary>
    public AutoplayBot? Bot { get; private set; }

    /// <summary>Levels won and lost so far.</summary>
    public int Won => _won;

    public int Lost => _lost;

    public EngineRuntime Runtime => _runtime;

    public TavoOptions Options => _options;

    /// <summary>Adds the engine services and loads the start scene.</summary>
    public void Start()
    {
        // The store loads (or sets aside a corrupt file) before anything reads it.
        PreferencesStore.For(_runtime);
        // Ad SDK results are carried to this thread: bind it before any worker can be first to ask.
        MirnBasic.AD.MSynchronizationContext.Instance.BindToCurrentThread();
        if (!string.IsNullOrEmpty(_options.ServerUrl))
        {
            // Before the first event, so the whole session reaches the studio's dashboard.
            IC.Analytics.FacebookSdk.SendToServer(_options.ServerUrl);
        }
        if (_options.Demo != null && Demos.DemoRegistry.Find(_options.Demo) is { } demo)
        {
            _runtime.UnloadScene("Demo " + demo.Name);
            // Demos draw mostly screen-space panels; a plain dark camera gives them a clean backdrop.
            var camera = new SceneObject("Main Camera") { Tag = Tavo.Engine.Cameras.Camera.MainCameraTag };
            camera.Transform.Position = new System.Numerics.Vector3(0, 1, -10);
            camera.AddComponent<Tavo.Engine.Cameras.Camera>().BackgroundColor = new Tavo.Engine.Mathematics.Color(0.09f, 0.10f, 0.14f, 1f);
            demo.Start(this);
            return;
        }

        // Every level's end passes through OverLoading, with the outcome already recorded.
        EventDispatch.RegisterReceiver(EventConst.UpGameStatus, _onStatus);
        if (_options.Autoplay)
        {
            // In place of the window's or the script's input: the bot's touches are the only ones.
            Bot = AutoplayBot.Install(_runtime, _options.Levels, _options.Skill);
        }

        if (!Tavo.Engine.Serialization.SceneLoader.Load("Start"))
        {
            // Without the content folder the game still starts, on an empty scene with its camera.
            _runtime.UnloadScene("Start");
            _ = new SceneObject("Main Camera");
        }
        else if (GameMain.Ins is { IsAlive: true } main)
        {
            // The hall's attract mode is played by the expert bot's judgement.
            main.AttractPilot = static () => new AttractPilot();
        }
    }

    public SessionSummary Summarise(double wallSeconds)
    {
        var main = GameMain.Ins is { IsAlive: true } m ? m : null;
        return new SessionSummary
        {
            Frames = _runtime.Clock.FrameCount,
            Seconds = _runtime.Clock.GameTimeDouble,
            Status = (main?.GameStatus ?? GameStatus.None).ToString(),
            // Read as the game reads them, so the figures match what the next start shows.
            LevelIndex = main?.taskCfg?.CurrentTaskIndex ?? Prefs.GetInt(TaskCfg.CurrentTaskIndexKey, 0),
            Gold = main?.userCfg?.Gold ?? Prefs.GetInt(UserCfg.GoldKey, 0),
            Won = _won,
            Lost = _lost,
            Wall = wallSeconds,
        };
    }

    /// <summary>Quit hooks, teardown, and the last save.</summary>
    public void Stop()
    {
        EventDispatch.UnRegisterReceiver(EventConst.UpGameStatus, _onStatus);
        _runtime.Shutdown();
    }

    private void OnStatus(GameStatus status)
    {
        if (status != GameStatus.OverLoading)
        {
            return;
        }

        if (GameMain.Ins is { isWin: true })
        {
            _won++;
        }
        else
        {
            _lost++;
        }
    }
}
