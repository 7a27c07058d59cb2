using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.UI;

/// <summary>
/// The sound icon of the hall and pause screens: a tap flips the game's one mute (the same as the M key,
/// stored), and the icon shows the state whoever changed it.
/// </summary>
public class MuteButton : Behaviour
{
    public Button? button;

    public Image? icon;

    public Sprite? soundOn;

    public Sprite? soundOff;

    private Action? _toggle;
    private int _shown = -1;

    /// <summary>Whether the icon shows the sound off now.</summary>
    public bool ShowsMuted => _shown == 1;

    protected override void Start()
    {
        _toggle = Toggle;
        button?.OnClick.AddListener(_toggle);
        Refresh();
    }

    // The M key changes the mute too: follow it.
    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        if (_toggle is not null)
        {
            button?.OnClick.RemoveListener(_toggle);
        }
    }

    public void Toggle()
    {
        if (GameMain.Ins is { AudioMgr: { IsAlive: true } audio } main)
        {
            audio.ToggleMute();
            main.PlaySound(SoundPathConst.ButtonTap);
        }

        Refresh();
    }

    private void Refresh()
    {
        var muted = GameMain.Ins is { AudioMgr: { IsAlive: true } audio } && audio.Muted ? 1 : 0;
        if (muted == _shown)
        {
            return;
        }

        _shown = muted;
        if (icon is not null && (muted == 1 ? soundOff : soundOn) is { } sprite)
        {
            icon.Sprite = sprite;
        }
    }
}
