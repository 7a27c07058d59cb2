using MirnBasic.UI;
using Tavo.Engine.Timing;
using Tavo.Engine.UI;

/// <summary>
/// The pause screen over a level: Resume, Restart level, Back to the hall, and the sound controls. While
/// it is open game time stands still, so nothing moves underneath (robots, blocks, the balloon, the
/// guide's countdown); closing it, however it closes, lets time run again. It sits on the warning layer,
/// above the play screen.
/// </summary>
public class UIPause : UIBase
{
    public Button? resume;

    public Button? restart;

    public Button? hall;

    private float _timeScale = 1f;
    private bool _frozen;

    public override UIType UIType => UIType.WarningUI;

    /// <summary>Game time is stopped by this screen.</summary>
    public bool Frozen => _frozen;

    protected override void Awake()
    {
        // At once, not at the first frame: the frame that opened the pause must not move anything more.
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        _frozen = true;
    }

    protected override void Start()
    {
        resume?.OnClick.AddListener(Resume);
        restart?.OnClick.AddListener(Restart);
        hall?.OnClick.AddListener(Hall);
    }

    public void Resume()
    {
        GameMain.Ins?.PlaySound(SoundPathConst.ButtonTap);
        Close();
    }

    public void Restart()
    {
        GameMain.Ins?.PlaySound(SoundPathConst.ButtonTap);
        Close();
        GameMain.Ins?.RestartLevel();
    }

    public void Hall()
    {
        GameMain.Ins?.PlaySound(SoundPathConst.ButtonTap);
        Close();
        GameMain.Ins?.BackToHall();
    }

    public override void OnClose()
    {
        Unfreeze();
        base.OnClose();
    }

    protected override void OnDestroy() => Unfreeze();

    private void Unfreeze()
    {
        if (!_frozen)
        {
            return;
        }

        _frozen = false;
        // Someone else may have changed the scale meanwhile: only undo our own stop.
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = _timeScale > 0f ? _timeScale : 1f;
        }
    }
}
