using System.Globalization;
using System.Numerics;
using EventDispatchSync;
using MirnBasic.Common;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Input;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>
/// The in-level screen: the joystick steers the player character, the balloon gauge floats above its
/// head, and three seconds after opening the guide goes and play starts. Its pause button, Escape and
/// a lost window focus open the pause screen, under which nothing moves and no touch steers. In the
/// hall's attract mode the attract pilot steers instead, and the start is not reported.
/// </summary>
public class UIPlay : UIBase, IBalloonGauge
{
    // Game time at the last level's "GameStart"; the level's "GameEnd" measures from it.
    private static float _levelStartedAt;

    public const float GuideSeconds = 3f;

    /// <summary>Stick travel (of 1) a resting pad may drift by without steering.</summary>
    public const float StickDeadZone = 0.2f;

    public JoyStick? joyStick;

    public Transform? sliderPar;

    public Image? sliderFillImg;

    public Text? sliderText;

    /// <summary>The pause button for touch players.</summary>
    public Button? pauseButton;

    /// <summary>Top margin (canvas units) the gauge keeps clear for the pause button.</summary>
    public float gaugeTopMargin = 110f;

    private PlayerCtrl? player;

    private SceneObject? uiGuid;

    private float percent;

    private Vector3 moveV3;

    private Action? _onDown;
    private Action? _onUp;
    private Action<Vector2>? _onMove;
    private Action? _refresh;
    private Func<float>? _getPercent;
    private bool _touchHeld;
    private bool _keySteering;
    private Action<float>? _setPercent;
    private Action? _pause;
    private UIPause? _pauseScreen;

    /// <summary>The fraction the gauge shows, 0 to 1.</summary>
    public float Percent => percent;

    /// <summary>The guide overlay's object while it is shown.</summary>
    public SceneObject? Guide => uiGuid;

    /// <summary>The pause screen is open: game time stands still and touches do not steer.</summary>
    public bool IsPaused => _pauseScreen is { IsAlive: true, Frozen: true };

    protected override void Start()
    {
        player = GameMain.Ins.GameLogic?.TaskMgr?.player;
        _onDown = OnTouchDown;
        _onUp = OnTouchUp;
        _onMove = OnJoyStickMove;
        _refresh = RefreshSlider;
        if (joyStick is not null)
        {
            joyStick.onMove += _onMove;
            joyStick.onLeave += _onUp;
            joyStick.onEnter += _onDown;
        }

        _pause = Pause;
        pauseButton?.OnClick.AddListener(_pause);
        var attract = GameMain.Ins.IsAttract;
        pauseButton?.SceneObject.SetActive(!attract);
        CompBehavierEx.Wait(this, GuideSeconds, GameStart);
        OnUpdatePercent(0f, 0f);
        SetSlider(true);
        if (!attract)
        {
            // A level the hall plays by itself is not a level the player started.
            SendLevelEvent("GameStart");
        }
    }

    /// <summary>Opens the pause screen (once) unless the level is playing by itself.</summary>
    public void Pause()
    {
        var main = GameMain.Ins;
        if (IsPaused || main is null || main.IsAttract || main.GameStatus != SBGameStatus.GameStatus.Play)
        {
            return;
        }

        main.PlaySound(SoundPathConst.ButtonTap);
        _pauseScreen = main.UIMgr.CreateUIByPath<UIPause>(GameMain.UIPausePath);
    }

    /// <summary>Closes the pause screen; time runs again.</summary>
    public void Resume()
    {
        if (IsPaused)
        {
            _pauseScreen!.Resume();
        }

        _pauseScreen = null;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            Pause();
        }
    }

    /// <summary>
    /// Keys (WASD, arrows) and the pad's left stick steer through the joystick's own handlers, so the
    /// figure obeys the same rules as under a finger; a finger on the stick wins over both.
    /// </summary>
    protected override void Update()
    {
        if (EngineRuntime.Current is not { } engine)
        {
            return;
        }

        if (engine.Input.GetKeyDown(KeyCode.Escape))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }

        if (IsPaused)
        {
            return;
        }

        var main = GameMain.Ins;
        var dir = _touchHeld ? Vector2.Zero
            : main is { IsAttract: true, Pilot: { } pilot } ? PilotDirection(pilot, engine.Clock.FrameCount)
            : SteerDirection(engine.Input);
        if (dir != Vector2.Zero)
        {
            if (!_keySteering)
            {
                _keySteering = true;
                OnJoyStickDown();
            }

            OnJoyStickMove(dir);
        }
        else if (_keySteering)
        {
            _keySteering = false;
            if (!_touchHeld)
            {
                OnJoyStickUp();
            }
        }
    }

    private Vector2 PilotDirection(IAttractPilot pilot, int frame)
    {
        if (player is null || !player.IsAlive || !player.isStart)
        {
            return Vector2.Zero;
        }

        var dir = pilot.Steer(player, frame);
        return float.IsFinite(dir.X) && float.IsFinite(dir.Y) && dir.LengthSquared() <= 1.0001f ? dir : Vector2.Zero;
    }

    /// <summary>The keys' direction, else the stick's beyond its dead zone (rescaled, length at most 1).</summary>
    public static Vector2 SteerDirection(InputState input)
    {
        var keys = KeyboardSteering.Read(input);
        if (keys != Vector2.Zero)
        {
            return keys;
        }

        var stick = input.LeftStick;
        var length = stick.Length();
        if (length <= StickDeadZone)
        {
            return Vector2.Zero;
        }

        return stick * (MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone)) / length);
    }

    private void OnTouchDown()
    {
        if (IsPaused)
        {
            return;
        }

        _touchHeld = true;
        _keySteering = false;
        OnJoyStickDown();
    }

    private void OnTouchUp()
    {
        _touchHeld = false;
        OnJoyStickUp();
    }

    /// <summary>
    /// An analytics event carrying the current level number; "GameStart" also starts the level's clock
    /// that "GameEnd" reads.
    /// </summary>
    internal static void SendLevelEvent(string name)
    {
        var main = GameMain.Ins;
        if (name == "GameStart")
        {
            _levelStartedAt = Tavo.Engine.Timing.Time.Now;
        }

        main.StatisticsManager?.SendEvent_FB(name, new Dictionary<string, string> { ["Level"] = LevelNumber(main) });
    }

    /// <summary>
    /// "GameEnd" with the level number, "Result" ("win" or "lose") and "Seconds": game time since the level's
    /// "GameStart" (pauses excluded), with one decimal.
    /// </summary>
    internal static void SendLevelEnd(bool won)
    {
        var main = GameMain.Ins;
        var seconds = MathF.Max(0f, Tavo.Engine.Timing.Time.Now - _levelStartedAt);
        main.StatisticsManager?.SendEvent_FB("GameEnd", new Dictionary<string, string>
        {
            ["Level"] = LevelNumber(main),
            ["Result"] = won ? "win" : "lose",
            ["Seconds"] = seconds.ToString("0.0", CultureInfo.InvariantCulture),
        });
    }

    private static string LevelNumber(GameMain main) => ((main.taskCfg?.CurrentTaskIndex ?? 0) + 1).ToString(CultureInfo.InvariantCulture);

    public void HasGuid(SceneObject? obj)
    {
        uiGuid = obj;
    }

    /// <summary>Eases the gauge to <paramref name="obj"/> over <paramref name="time"/> seconds.</summary>
    public void OnUpdatePercent(float obj, float time)
    {
        if (time <= 0f)
        {
            percent = obj;
            RefreshSlider();
            return;
        }

        // The gauge eases every frame the balloon grows: the delegates are made once.
        _getPercent ??= () => percent;
        _setPercent ??= v => percent = v;
        _refresh ??= RefreshSlider;
        Tweens.To(_getPercent, _setPercent, obj, time).OnUpdate(_refresh);
    }

    public void RefreshSlider()
    {
        if (sliderFillImg is not null)
        {
            sliderFillImg.FillAmount = percent;
        }

        if (sliderText is not null)
        {
            sliderText.Content = PercentText((int)(percent * 100f));
        }
    }

    public void GameStart()
    {
        if (uiGuid is not null && uiGuid.IsAlive)
        {
            Destroy(uiGuid);
        }

        uiGuid = null;
        EventDispatch.Dispatch(EventConst.GameStart, 0);
    }

    public void OnJoyStickDown()
    {
        if (player is not null && player.IsAlive)
        {
            player.SwitchPlayerState(PlayerState.Move, 0);
        }
    }

    public void OnJoyStickUp()
    {
        if (player is not null && player.IsAlive)
        {
            player.SwitchPlayerState(PlayerState.Stand, 0);
        }
    }

    public void OnJoyStickMove(Vector2 tar)
    {
        // A finger that was steering when the pause came does not pump the balloon under it.
        if (IsPaused)
        {
            return;
        }

        SetSlider(false);
        moveV3 = new Vector3(tar.X, 0f, tar.Y);
        if (player is not null && player.IsAlive)
        {
            player.Move(moveV3);
        }
    }

    public void SetSlider(bool b)
    {
        if (player is not null && player.IsAlive)
        {
            SetUIPoint(player.Transform.Position + new Vector3(0f, 6.5f, 0f), sliderPar, b);
        }
    }

    /// <summary>Places <paramref name="UI"/> over the world point: at once, or trailing it smoothly.</summary>
    public void SetUIPoint(Vector3 oriPoint, Transform? UI, bool b)
    {
        var cam = Camera.Main;
        var reflection = GameMain.Ins?.SceneReflection;
        var canvas = reflection?.Get<RectTransform>("Canvas");
        var rect = UI?.SceneObject.GetComponent<RectTransform>();
        if (cam is null || canvas is null || rect is null)
        {
            return;
        }

        var screen = cam.WorldToScreenPoint(oriPoint);
        var uiCam = reflection!.Get<Camera>("UICamera");
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, new Vector2(screen.X, screen.Y), uiCam, out var local))
        {
            return;
        }

        // The gauge stays on screen and below the top bar, whatever the camera shows.
        local = KeepOnScreen(canvas, rect, local);
        if (b)
        {
            rect.AnchoredPosition = local;
        }
        else
        {
            var t = Math.Clamp(Tavo.Engine.Timing.Time.DeltaTime * 5f, 0f, 1f);
            var cur = new Vector2(rect.Transform.LocalPosition.X, rect.Transform.LocalPosition.Y);
            rect.AnchoredPosition = Vector2.Lerp(cur, local, t);
        }
    }

    private Vector2 KeepOnScreen(RectTransform canvas, RectTransform gauge, Vector2 local)
    {
        var area = canvas.Rect;
        var half = gauge.Rect.Size * 0.5f;
        var x = Math.Clamp(local.X, area.X + half.X, MathF.Max(area.X + half.X, area.X + area.Width - half.X));
        var top = area.Y + area.Height - gaugeTopMargin - half.Y;
        var y = Math.Clamp(local.Y, area.Y + half.Y, MathF.Max(area.Y + half.Y, top));
        return new Vector2(x, y);
    }

    // Replaces the base hook, so OnCloseCall is never called for this screen.
    public override void OnClose()
    {
        // A level that ends during the guide takes the guide with it: its timer dies with this screen.
        if (uiGuid is not null && uiGuid.IsAlive)
        {
            Destroy(uiGuid);
        }

        uiGuid = null;
        // A level left from the pause screen takes the pause with it.
        if (_pauseScreen is { IsAlive: true } pause)
        {
            pause.Close();
        }

        _pauseScreen = null;
        if (_pause is not null)
        {
            pauseButton?.OnClick.RemoveListener(_pause);
        }

        if (joyStick is not null)
        {
            joyStick.onMove -= _onMove;
            joyStick.onLeave -= _onUp;
            joyStick.onEnter -= _onDown;
        }
    }

    // Cached texts for 0..100 per cent, so the gauge's every-frame refresh allocates nothing.
    private static readonly string[] _percentTexts = BuildPercentTexts();

    private static string PercentText(int p) => p >= 0 && p <= 100 ? _percentTexts[p] : p.ToString(CultureInfo.InvariantCulture) + "%";

    private static string[] BuildPercentTexts()
    {
        var a = new string[101];
        for (var i = 0; i <= 100; i++)
        {
            a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return a;
    }
}
