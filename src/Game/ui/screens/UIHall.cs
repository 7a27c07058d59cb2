using System.Globalization;
using EventDispatchSync;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.UI;

/// <summary>
/// The title screen: the gold total, the next level ("LEVEL 4") with the strip of all levels, the
/// sound icon, the gear for the settings and the start button. After <see cref="AttractSeconds"/> without
/// input it hides its controls and lets the level behind it play by itself until the next touch.
/// </summary>
public class UIHall : UIBase
{
    /// <summary>Seconds of real time without input before the hall plays by itself.</summary>
    public const float AttractSeconds = 10f;

    public Text? gold;

    public Button? start;

    /// <summary>The next level's line.</summary>
    public Text? level;

    public LevelStrip? levelStrip;

    public Button? settings;

    /// <summary>What the hall hides while it plays by itself.</summary>
    public SceneObject? controls;

    /// <summary>What it shows instead ("Tap to play").</summary>
    public SceneObject? attractHint;

    private Action<int>? _onGold;
    private Action? _openSettings;
    private Func<int, bool>? _isFinished;
    private float _idle;
    private int _attractShown = -1;

    /// <summary>Seconds without input so far.</summary>
    public float IdleSeconds => _idle;

    protected override void Start()
    {
        start?.OnClick.AddListener(GameStart);
        _openSettings = OpenSettings;
        settings?.OnClick.AddListener(_openSettings);
        _onGold = _ => Refresh();
        EventDispatch.RegisterReceiver(EventConst.UpdateGold, _onGold);
        ShowAttract(false);
        Refresh();
    }

    protected override void Update()
    {
        var main = GameMain.Ins;
        if (main is null || EngineRuntime.Current is not { } engine)
        {
            return;
        }

        var input = engine.Input.AnyInput;
        if (main.IsAttract)
        {
            _idle = 0f;
            if (input)
            {
                main.StopAttract();
            }
        }
        else if (input || main.GameStatus != SBGameStatus.GameStatus.Hall || main.UIMgr.GetUIByPath(GameMain.UISettingsPath) is not null)
        {
            _idle = 0f;
        }
        else
        {
            _idle += engine.Clock.UnscaledDeltaTime;
            if (_idle >= AttractSeconds)
            {
                _idle = 0f;
                main.StartAttract();
            }
        }

        ShowAttract(main.IsAttract);
    }

    protected override void OnDestroy()
    {
        if (_onGold is not null)
        {
            EventDispatch.UnRegisterReceiver(EventConst.UpdateGold, _onGold);
        }
    }

    /// <summary>Shows the gold, the next level and the strip as stored now.</summary>
    public void Refresh()
    {
        var main = GameMain.Ins;
        if (gold is not null)
        {
            gold.Content = (main?.userCfg?.Gold ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        var tasks = main?.taskCfg;
        var current = tasks?.CurrentTaskIndex ?? 0;
        if (level is not null)
        {
            level.Content = "LEVEL " + (current + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (levelStrip is not null && tasks is not null)
        {
            _isFinished ??= i => GameMain.Ins?.taskCfg?.IsTaskFinished(i) ?? false;
            levelStrip.Show(tasks.taskStructs?.Length ?? 0, current, _isFinished);
        }
    }

    public void GameStart()
    {
        GameMain.Ins.PlaySound(SoundPathConst.ButtonTap);
        // The level built behind the title screen stays in use.
        GameMain.Ins.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, true);
        Close();
    }

    public void OpenSettings()
    {
        GameMain.Ins.PlaySound(SoundPathConst.ButtonTap);
        GameMain.Ins.CreateUIByPath(GameMain.UISettingsPath);
    }

    private void ShowAttract(bool on)
    {
        var state = on ? 1 : 0;
        if (state == _attractShown)
        {
            return;
        }

        _attractShown = state;
        controls?.SetActive(!on);
        attractHint?.SetActive(on);
        if (on)
        {
            // The title stays in front of the level's play screen.
            Transform.SetAsLastSibling();
        }
        else
        {
            Refresh();
        }
    }
}
