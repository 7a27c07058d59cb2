using System.Globalization;
using MirnBasic.UI;
using Tavo.Engine.UI;

/// <summary>The title screen: the gold total and the start button.</summary>
public class UIHall : UIBase
{
    public Text? gold;

    public Button? start;

    protected override void Start()
    {
        start?.OnClick.AddListener(GameStart);
        if (gold is not null)
        {
            gold.Content = (GameMain.Ins?.userCfg?.Gold ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void GameStart()
    {
        GameMain.Ins.PlaySound(SoundPathConst.ButtonTap);
        // The level built behind the title screen stays in use.
        GameMain.Ins.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, true);
        Close();
    }
}
