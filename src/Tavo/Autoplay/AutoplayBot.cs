using System.Globalization;
using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Input;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Autoplay;

/// <summary>
/// The built-in player. It only reads the scene (the status, the open screens, where the figure, the
/// robots and the hazards are) and answers with touches of finger 0, the finger the joystick follows:
/// a tap on the hall's start button, a drag of the floating joystick away from the nearest robot, no
/// touch at all to stand and inflate, a tap on the over screen's button. The expert does this perfectly;
/// a novice or casual player has the human limits of its row in the skill table: it notices only robots
/// on screen, judges the way only a moment ahead, and steers through a <see cref="HumanHand"/>. Its
/// choices depend on the scene, the frame number and the run's seed only, so the same seed plays the
/// same game.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    public const int Finger = 0;

    /// <summary>Frames a screen shows before the bot taps it, as a player would look first.</summary>
    public const int LookFrames = 30;

    /// <summary>Frames the over screen shows before its button is tapped (its pop-in takes 0.9 s).</summary>
    public const int OverLookFrames = 75;

    /// <summary>Frames before a tap that changed nothing is tried again.</summary>
    public const int RetryFrames = 90;

    /// <summary>Frames of standing without the balloon growing before the bot takes a short step.</summary>
    public const int StandStallFrames = 75;

    /// <summary>Frames of that step: the figure only starts shaking once it stops after moving.</summary>
    public const int NudgeFrames = 20;

    private readonly List<RobotCtrl> _robots = new(16);
    private readonly List<RaycastResult> _hits = new(8);
    private readonly int? _levelLimit;
    private readonly int _stallFrames;
    private readonly HumanHand? _hand;
    private InputState? _input;
    private GameStatus _status = GameStatus.None;
    private int _statusFrame;
    private UIBase? _screen;
    private int _screenFrame;
    private int _nextTapFrame;
    private bool _down;
    private bool _tapping;
    private int _downFrame;
    private Vector2 _anchor;
    private Vector2 _position;
    private TaskMgr? _level;
    private PlayerCtrl? _player;
    private readonly StandNudge _nudge = new();

    /// <param name="levelLimit">Finished levels after which the bot is done; null plays on.</param>
    /// <param name="stallSeconds">Seconds of frames at 60 per second without a change of status that count as stuck.</param>
    /// <param name="limits">A person's limits; null plays perfectly.</param>
    /// <param name="seed">Seeds the person's own draws (the run's seed).</param>
    public AutoplayBot(int? levelLimit = null, float stallSeconds = 300f, HumanLimits? limits = null, int seed = 0)
    {
        _levelLimit = levelLimit;
        _stallFrames = Math.Max(60, (int)(stallSeconds * 60f));
        // Apart from the engine's seed, so the hand's draws do not repeat the robots' own.
        _hand = limits is null ? null : new HumanHand(limits, unchecked(seed ^ (int)0x5EED_4A4Du));
    }

    /// <summary>The thumb of a person with limits, or null for the perfect bot.</summary>
    public HumanHand? Hand => _hand;

    public AutoplaySteering Steering { get; } = new();

    /// <summary>Levels that ended (won or lost) while the bot played.</summary>
    public int FinishedLevels { get; private set; }

    /// <summary>The limit is reached and the hall is back; the bot has asked the engine to quit.</summary>
    public bool Done { get; private set; }

    /// <summary>Why the bot gave up (nothing changed for too long; it asked the engine to quit), or null.</summary>
    public string? Stalled { get; private set; }

    /// <summary>Whether finger 0 is held by the bot now.</summary>
    public bool Holding => _down;

    /// <summary>
    /// Puts a bot of <paramref name="skill"/> (limits from the shipped skill table) in place of
    /// <paramref name="runtime"/>'s input source, seeded by the engine's seed.
    /// </summary>
    public static AutoplayBot Install(EngineRuntime runtime, int? levelLimit = null, AutoplaySkill skill = AutoplaySkill.Expert)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var limits = skill == AutoplaySkill.Expert ? null : HumanSkillTable.Shipped.For(skill);
        var bot = new AutoplayBot(levelLimit, limits: limits, seed: runtime.Random.Seed);
        runtime.InputSource = bot;
        return bot;
    }

    public void Poll(int frame, InputState input)
    {
        _input = input;
        if (_tapping)
        {
            // A tap is a press on one frame and the lift on the next.
            Release();
            _tapping = false;
            return;
        }

        var main = GameMain.Ins is { IsAlive: true } m ? m : null;
        var status = main?.GameStatus ?? GameStatus.None;
        if (status != _status)
        {
            if (status == GameStatus.OverLoading)
            {
                FinishedLevels++;
            }

            _status = status;
            _statusFrame = frame;
        }
        else if (Stalled is null && frame - _statusFrame > _stallFrames)
        {
            Stalled = string.Format(CultureInfo.InvariantCulture, "autoplay: nothing changed for {0} frames in status {1}", frame - _statusFrame, status);
            EngineRuntime.Current?.RequestQuit();
        }

        if (main is null)
        {
            Release();
            return;
        }

        switch (status)
        {
            case GameStatus.Hall:
                Release();
                if (_levelLimit is { } limit && FinishedLevels >= limit)
                {
                    if (!Done)
                    {
                        Done = true;
                        EngineRuntime.Current?.RequestQuit();
                    }

                    return;
                }

                TapWhenReady(frame, Screen<UIHall>(main, GameMain.UIHallPath, frame)?.start, LookFrames);
                break;

            case GameStatus.Play:
                Play(frame, main);
                break;

            case GameStatus.OverLoading:
                Release();
                TapWhenReady(frame, Screen<UIOver>(main, GameMain.UIOverPath, frame)?.reset, OverLookFrames);
                break;

            default:
                Release();
                break;
        }
    }

    private void Play(int frame, GameMain main)
    {
        var screen = Screen<UIPlay>(main, GameMain.UIPlayPath, frame);
        if (screen is null || screen.Guide is { IsAlive: true })
        {
            // The guide is showing: play has not started, and a touch would only turn the figure.
            Release();
            return;
        }

        var player = FindLevel(main, frame);
        if (player is null || !player.IsAlive || !player.SceneObject.ActiveInHierarchy)
        {
            Release();
            return;
        }

        Steering.CatchDistance = main.userCfg is { Robot_Catch_Distance: > 0f and var reach } ? reach : 5f;
        var attentive = _hand is not { Limits.OnScreenOnly: true };
        var camera = attentive ? null : Tavo.Engine.Cameras.Camera.Main;
        if (_hand is not null)
        {
            var speed = main.userCfg is { Player_Move_Speed: > 0f and var run } ? run : 5f;
            Steering.LookAhead = _hand.Limits.PlanSeconds * speed;
        }

        Steering.ClearThreats();
        foreach (var r in _robots)
        {
            if (r.IsAlive && r.SceneObject.ActiveInHierarchy && (attentive || OnScreen(camera, r.Transform.Position)))
            {
                Steering.AddThreat(r.Transform.Position, r.state is RobotState.Idle or RobotState.Move or RobotState.Catch or RobotState.Jump);
            }
        }

        var held = _down;
        var position = player.Transform.Position;
        // A short step when standing is not inflating, wanted long enough for a slow thumb to make it.
        var dir = _nudge.Apply(Steering, position, player.balloonSize, Steering.Decide(position), frame, !held, _hand?.ReactionFrames ?? 0);

        if (_hand is not null)
        {
            var headingOff = held && _hand.Aim != Vector2.Zero && !Steering.ClearAhead(position, _hand.Aim);
            dir = _hand.Steer(frame, dir, headingOff);
        }

        if (dir == Vector2.Zero)
        {
            Release();
            return;
        }

        var stick = screen.joyStick;
        if (!held)
        {
            _anchor = FreeSpot();
            Press(frame, _anchor);
            return;
        }

        // The stick takes its centre from where the finger rests once it shows; move only after that.
        var ready = stick is { IsAlive: true } s ? s.State == JoyStick.JoyStickState.OnStay : frame - _downFrame >= 3;
        if (!ready)
        {
            MoveTo(_anchor);
            return;
        }

        var radius = stick is { m_radius: > 1f } r2 ? r2.m_radius : 100f;
        MoveTo(ClampToScreen(_anchor + (dir * radius * 0.8f)));
    }

    /// <summary>The player of the current level, re-reading the level's robots when the level changed.</summary>
    private PlayerCtrl? FindLevel(GameMain main, int frame)
    {
        var level = main.GameLogic?.TaskMgr;
        if (level is not null && !level.IsAlive)
        {
            level = null;
        }

        if (!ReferenceEquals(level, _level) || _player is null || !_player.IsAlive)
        {
            _level = level;
            Steering.Reset();
            _hand?.Reset();
            _nudge.Reset(frame);
            if (level is not null)
            {
                // The figure the level root resolved is the one the play screen steers.
                _player = level.player is { IsAlive: true } known ? known : level.SceneObject.GetComponentInChildren<PlayerCtrl>();
                level.SceneObject.GetComponentsInChildren(_robots);
            }
            else
            {
                // A level dropped straight into the scene.
                _player = SceneObject.FindObjectOfType<PlayerCtrl>();
                _robots.Clear();
                _robots.AddRange(SceneObject.FindObjectsOfType<RobotCtrl>());
            }
        }

        return _player;
    }

    private T? Screen<T>(GameMain main, string path, int frame) where T : UIBase
    {
        var ui = main.UIMgr?.GetUIByPath(path) as T;
        if (!ReferenceEquals(ui, _screen))
        {
            _screen = ui;
            _screenFrame = frame;
            _nextTapFrame = frame;
        }

        return ui;
    }

    private void TapWhenReady(int frame, Button? button, int lookFrames)
    {
        if (button is null || !button.IsAlive || !button.IsActiveAndEnabled || !button.Interactable
            || frame - _screenFrame < lookFrames || frame < _nextTapFrame || !ScreenCentre(button, out var point))
        {
            return;
        }

        _nextTapFrame = frame + RetryFrames;
        Press(frame, point);
        _tapping = true;
    }

    /// <summary>The centre of a UI element in screen pixels.</summary>
    public static bool ScreenCentre(Component element, out Vector2 point)
    {
        point = default;
        var rect = element.SceneObject.GetComponent<RectTransform>();
        if (rect is null || !rect.IsAlive)
        {
            return false;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
        var camera = element.SceneObject.GetComponentInParent<Canvas>()?.EventCamera;
        point = RectTransformUtility.WorldToScreenPoint(camera, centre);
        return float.IsFinite(point.X) && float.IsFinite(point.Y);
    }

    /// <summary>Whether a person looking at the screen sees <paramref name="point"/> (no camera: everything is seen).</summary>
    internal static bool OnScreen(Tavo.Engine.Cameras.Camera? camera, Vector3 point)
    {
        if (camera is not { IsAlive: true } c)
        {
            return true;
        }

        // Its middle a little outside the frame: half a robot still shows at the side.
        const float margin = 0.05f;
        var v = c.WorldToViewportPoint(point);
        return v.Z > 0f && v.X is >= -margin and <= 1f + margin && v.Y is >= -margin and <= 1f + margin;
    }

    /// <summary>A spot for the stick's centre that no UI element covers (a touch there would go to the UI).</summary>
    private Vector2 FreeSpot()
    {
        var (w, h) = ScreenSize();
        ReadOnlySpan<Vector2> spots = stackalloc Vector2[]
        {
            new(0.5f, 0.3f), new(0.5f, 0.45f), new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.5f, 0.18f), new(0.5f, 0.6f),
        };
        var ui = UISystem.Current;
        foreach (var s in spots)
        {
            var p = new Vector2(s.X * w, s.Y * h);
            if (ui is null)
            {
                return p;
            }

            _hits.Clear();
            ui.RaycastGraphics(p, _hits);
            if (_hits.Count == 0)
            {
                return p;
            }
        }

        return new Vector2(spots[0].X * w, spots[0].Y * h);
    }

    private static Vector2 ClampToScreen(Vector2 p)
    {
        var (w, h) = ScreenSize();
        return new Vector2(Math.Clamp(p.X, 1f, w - 1f), Math.Clamp(p.Y, 1f, h - 1f));
    }

    private static (float W, float H) ScreenSize()
    {
        var screen = EngineRuntime.Current?.Screen;
        return screen is { Width: > 0, Height: > 0 } s ? (s.Width, s.Height) : (540f, 960f);
    }

    private void Press(int frame, Vector2 point)
    {
        if (_down)
        {
            MoveTo(point);
            return;
        }

        _input?.FingerDown(Finger, point);
        _down = true;
        _downFrame = frame;
        _position = point;
    }

    private void MoveTo(Vector2 point)
    {
        if (!_down || point == _position)
        {
            return;
        }

        _input?.FingerMove(Finger, point);
        _position = point;
    }

    private void Release()
    {
        if (!_down)
        {
            return;
        }

        _input?.FingerUp(Finger, _position);
        _down = false;
    }
}
