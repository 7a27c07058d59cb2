using Tavo.Engine.Storage;
using Tavo.Engine;

namespace Tavo;

/// <summary>
/// What a host needs of the game, whichever host runs it: the engine services it adds, the start scene,
/// the figures of the summary, and the orderly stop.
/// </summary>
public sealed class GameSession
{
    private readonly EngineRuntime _runtime;
    private readonly TavoOptions _options;

    public GameSession(EngineRuntime runtime, TavoOptions options)
    {
        _runtime = runtime;
        _options = options;
    }

    public EngineRuntime Runtime => _runtime;

    public TavoOptions Options => _options;

    /// <summary>Adds the engine services and loads the start scene.</summary>
    public void Start()
    {
        // The store loads (or sets aside a corrupt file) before anything reads it.
        PreferencesStore.For(_runtime);
        // Ad SDK results are carried to this thread: bind it before any worker can be first to ask.
        MirnBasic.AD.MSynchronizationContext.Instance.BindToCurrentThread();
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

        if (_options.Autoplay)
        {
            _runtime.InputSource = new AutoplayBot(_runtime, _options.Levels);
        }

        EventDispatchSync.EventDispatch.RegisterReceiver<SBGameStatus.GameStatus>(EventConst.UpGameStatus, CountResults);
        if (!Tavo.Engine.Serialization.SceneLoader.Load("Start"))
        {
            // Without the content folder the game still starts, on an empty scene with its camera.
            _runtime.UnloadScene("Start");
            _ = new SceneObject("Main Camera");
        }
    }

    public SessionSummary Summarise(double wallSeconds)
    {
        var summary = new SessionSummary
        {
            Frames = _runtime.Clock.FrameCount,
            Seconds = _runtime.Clock.GameTimeDouble,
            Wall = wallSeconds,
            Won = _won,
            Lost = _lost,
        };
        if (GameMain.Ins is { } main && main.IsAlive)
        {
            summary.Status = main.GameStatus.ToString();
            summary.LevelIndex = main.taskCfg?.CurrentTaskIndex ?? 0;
            summary.Gold = main.userCfg?.Gold ?? 0;
        }

        return summary;
    }

    // Levels finished in this session, counted as the flow enters OverLoading.
    private int _won;
    private int _lost;

    private void CountResults(SBGameStatus.GameStatus status)
    {
        if (status == SBGameStatus.GameStatus.OverLoading && GameMain.Ins is { } main)
        {
            if (main.isWin)
            {
                _won++;
            }
            else
            {
                _lost++;
            }
        }
    }

    /// <summary>Quit hooks, teardown, and the last save.</summary>
    public void Stop() => _runtime.Shutdown();
}
