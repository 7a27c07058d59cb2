using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.UI;

/// <summary>
/// The settings, opened from the hall's gear: the music and effects volumes and the mute (through
/// <see cref="SoundControls"/> and <see cref="MuteButton"/>, heard at once and stored), and "Reset progress",
/// which asks first on a panel of its own and only then forgets the gold and the levels won.
/// </summary>
public class UISettings : UIBase
{
    public Button? done;

    public Button? reset;

    /// <summary>The question shown before progress is reset.</summary>
    public SceneObject? confirm;

    public Button? confirmReset;

    public Button? confirmKeep;

    public override UIType UIType => UIType.WarningUI;

    /// <summary>The question is on screen.</summary>
    public bool Asking => confirm is { ActiveSelf: true };

    protected override void Start()
    {
        confirm?.SetActive(false);
        done?.OnClick.AddListener(Done);
        reset?.OnClick.AddListener(Ask);
        confirmReset?.OnClick.AddListener(ResetProgress);
        confirmKeep?.OnClick.AddListener(Keep);
    }

    /// <summary>Escape backs out: first from the question, then from the screen.</summary>
    protected override void Update()
    {
        if (EngineRuntime.Current?.Input.GetKeyDown(Tavo.Engine.Input.KeyCode.Escape) != true)
        {
            return;
        }

        if (Asking)
        {
            Keep();
        }
        else
        {
            Done();
        }
    }

    public void Done()
    {
        GameMain.Ins?.PlaySound(SoundPathConst.ButtonTap);
        Close();
    }

    public void Ask()
    {
        GameMain.Ins?.PlaySound(SoundPathConst.ButtonTap);
        confirm?.SetActive(true);
    }

    public void Keep()
    {
        GameMain.Ins?.PlaySound(SoundPathConst.ButtonTap);
        confirm?.SetActive(false);
    }

    public void ResetProgress()
    {
        GameMain.Ins?.PlaySound(SoundPathConst.ButtonTap);
        confirm?.SetActive(false);
        GameMain.Ins?.ResetProgress();
        if (GameMain.Ins?.UIMgr?.GetUIByPath(GameMain.UIHallPath) is UIHall hallScreen)
        {
            hallScreen.Refresh();
        }
    }
}
