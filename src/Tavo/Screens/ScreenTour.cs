using MirnBasic.UI;
using Tavo.Autoplay;
using Tavo.Engine;
using Tavo.Engine.Desktop;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Screens;

/// <summary>
/// The shipped game in a real window at one size, brought to each screen a player meets: the hall, its
/// settings and their question, the attract mode, the guide, play (the expert bot at the stick), the
/// pause screen, the win's effects and both over screens. Frames are a fixed 1/60 s (longer while
/// only waiting in the hall), so the same tour shows the same pictures. The screenshot command and the
/// layout test both walk it.
/// </summary>
public sealed class ScreenTour : IDisposable
{
    private readonly GameSession _session;
    private float _delta = 1f / 60f;
    private bool _disposed;

    private ScreenTour(DesktopHost host, TavoOptions options)
    {
        Host = host;
        _session = new GameSession(host.Runtime, options);
        _session.Start();
        Host.Step(2);
    }

    public DesktopHost Host { get; }

    public GameMain Main => GameMain.Ins;

    /// <summary>Opens the window and the start scene; null (with the reason) without a display.</summary>
    /// <param name="prefsPath">The preferences file the tour plays with (a level index set there is the hall's level).</param>
    /// <param name="device">The window's pointer and keys (tests script them); the real window's when null.</param>
    public static ScreenTour? Open(int width, int height, string prefsPath, IWindowDevice? device, out string? error)
    {
        var options = new TavoOptions { Width = width, Height = height, PrefsPath = prefsPath, Seed = 7 };
        ScreenTour? tour = null;
        var host = DesktopHost.Open(new DesktopHostOptions
        {
            Width = width,
            Height = height,
            Device = device,
            Audio = false,
            VSync = false,
            TargetFps = 0,
            FrameDelta = () => tour?._delta ?? (1f / 60f),
            Engine = options.ToEngineOptions(),
        }, out error);
        if (host is null)
        {
            return null;
        }

        tour = new ScreenTour(host, options);
        return tour;
    }

    /// <summary>Runs frames of game time until <paramref name="seconds"/> have passed.</summary>
    public void Wait(float seconds)
    {
        for (var t = 0f; t < seconds; t += _delta)
        {
            Host.Step();
        }
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> pass in long frames where nothing moves that a picture would show
    /// (the guide's countdown, the wait for the over screen): the tour's waits stay short.
    /// </summary>
    public void Skip(float seconds)
    {
        _delta = 0.25f;
        try
        {
            Wait(seconds);
        }
        finally
        {
            _delta = 1f / 60f;
        }
    }

    /// <summary>Draws one more frame and saves it; false (logged) when the file cannot be written.</summary>
    public bool Save(string path) => Host.StepAndSave(path);

    public UIHall Hall()
    {
        Wait(0.5f);
        return Main.UIMgr.GetUIByPath(GameMain.UIHallPath) as UIHall ?? throw Lost("the hall");
    }

    /// <summary>The hall's settings, with the reset question on screen when <paramref name="ask"/>.</summary>
    public UISettings Settings(bool ask)
    {
        Hall().OpenSettings();
        Wait(0.3f);
        var settings = Main.UIMgr.GetUIByPath(GameMain.UISettingsPath) as UISettings ?? throw Lost("the settings");
        if (ask)
        {
            settings.Ask();
            Wait(0.2f);
        }

        return settings;
    }

    public void CloseSettings()
    {
        if (Main.UIMgr.GetUIByPath(GameMain.UISettingsPath) is UISettings settings)
        {
            settings.Done();
        }

        Wait(0.2f);
    }

    /// <summary>Waits in the hall until it plays by itself, then watches for <paramref name="seconds"/>.</summary>
    public void Attract(float seconds)
    {
        Hall();
        // Idle time passes in long frames: nothing in the hall needs them short.
        _delta = 0.25f;
        for (var i = 0; i < 80 && !Main.IsAttract; i++)
        {
            Host.Step();
        }

        _delta = 1f / 60f;
        if (!Main.IsAttract)
        {
            throw Lost("the attract mode");
        }

        Wait(seconds);
    }

    /// <summary>A touch in the middle of the screen, as a player ends the attract mode.</summary>
    public void Touch()
    {
        var middle = new System.Numerics.Vector2(Host.Runtime.Screen.Width * 0.5f, Host.Runtime.Screen.Height * 0.5f);
        var source = Host.Runtime.InputSource;
        Host.Runtime.InputSource = new OneTap(source, middle);
        Host.Step(2);
        Host.Runtime.InputSource = source;
        Wait(0.3f);
    }

    /// <summary>Start from the hall; the guide is on screen.</summary>
    public UIPlay Guide()
    {
        Hall().GameStart();
        Wait(1f);
        return Play();
    }

    /// <summary>The play screen now.</summary>
    public UIPlay Play() => Main.UIMgr.GetUIByPath(GameMain.UIPlayPath) as UIPlay ?? throw Lost("the play screen");

    /// <summary>The expert bot plays for <paramref name="seconds"/> after the guide; its finger is lifted after.</summary>
    public UIPlay Play(float seconds)
    {
        var play = Play();
        // Before the start nothing moves: the countdown may run in long frames.
        _delta = 0.25f;
        while (play.Guide is { IsAlive: true })
        {
            Host.Step();
        }

        _delta = 1f / 60f;

        var source = Host.Runtime.InputSource;
        var bot = new AutoplayBot();
        Host.Runtime.InputSource = bot;
        Wait(seconds);
        Host.Runtime.InputSource = source;
        if (bot.Holding)
        {
            Host.Runtime.Input.FingerUp(AutoplayBot.Finger, Host.Runtime.Input.PointerPosition);
        }

        Host.Step();
        return Play();
    }

    public UIPause Pause()
    {
        Play().Pause();
        Wait(0.2f);
        return Main.UIMgr.GetUIByPath(GameMain.UIPausePath) as UIPause ?? throw Lost("the pause screen");
    }

    public void Resume()
    {
        Play().Resume();
        Wait(0.2f);
    }

    /// <summary>The balloon pops now; <paramref name="seconds"/> later the spray and the confetti are in the air.</summary>
    public void Win(float seconds)
    {
        Player().Win();
        Wait(seconds);
    }

    /// <summary>The figure is caught now; the over screen follows.</summary>
    public void Lose() => Player().Dead(0);

    /// <summary>Waits for the over screen's pop-in to settle.</summary>
    public UIOver Over()
    {
        _delta = 0.25f;
        for (var i = 0; i < 40 && Main.UIMgr.GetUIByPath(GameMain.UIOverPath) is null; i++)
        {
            Host.Step();
        }

        _delta = 1f / 60f;
        Skip(1.2f);
        return Main.UIMgr.GetUIByPath(GameMain.UIOverPath) as UIOver ?? throw Lost("the over screen");
    }

    /// <summary>The over screen's button, back to the hall.</summary>
    public void Next()
    {
        Over().Restart();
        Wait(0.5f);
        if (Main.GameStatus != GameStatus.Hall)
        {
            throw Lost("the hall after the over screen");
        }
    }

    public PlayerCtrl Player() => Main.GameLogic?.TaskMgr?.player ?? throw Lost("the level's figure");

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _session.Stop();
        Host.Dispose();
    }

    private InvalidOperationException Lost(string what) =>
        new($"screen tour: {what} is not there (status {Main?.GameStatus}, frame {Host.Frames})");

    /// <summary>The window's input with one tap of finger 0 added: down on the first frame, up on the next.</summary>
    private sealed class OneTap : IInputSource
    {
        private readonly IInputSource? _inner;
        private readonly System.Numerics.Vector2 _at;
        private int _step;

        public OneTap(IInputSource? inner, System.Numerics.Vector2 at)
        {
            _inner = inner;
            _at = at;
        }

        public void Poll(int frame, InputState input)
        {
            _inner?.Poll(frame, input);
            if (_step == 0)
            {
                input.FingerDown(9, _at);
            }
            else if (_step == 1)
            {
                input.FingerUp(9, _at);
            }

            _step++;
        }
    }
}
