/*
 * Settles a finished level as soon as it starts: it reports the outcome, plays the matching sound,
 * fills in the texts and, on a win, adds the gold and advances the task index. The reward and
 * progress therefore don't wait for the button. Restart only switches the game status and closes
 * the screen, and OnClose stops the pop-in that Start began.
 */
using System.Globalization;
using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>The result screen: win or loss, the level line, the reward, and the way back to the hall.</summary>
public class UIOver : UIBase
{
    /// <summary>
    /// The gold added on a win; the coin text in Start is a separate literal and has to change
    /// along with it.
    /// </summary>
    public const int WinReward = 500;

    public Image? titleImg;

    public Sprite? winTitle;

    public Sprite? loseTitle;

    public Text? title;

    public Button? reset;

    public Sprite? nextSP;

    public Sprite? resetSP;

    public Text? lvText;

    public Text? coinText;

    public Transform? midBG;

    private Sequence tween;

    protected override void Start()
    {
        if (midBG is not null)
        {
            midBG.LocalScale = Vector3.Zero;
            tween = DoScaleChange(midBG);
        }

        reset?.OnClick.AddListener(Restart);
        var main = GameMain.Ins;
        // Read before the win branch raises the index, so the line names the level just played:
        // index 3 gives "LV 4".
        var level = (main.taskCfg?.CurrentTaskIndex ?? 0) + 1;
        var levelText = level.ToString(CultureInfo.InvariantCulture);
        if (lvText is not null)
        {
            lvText.Content = "LV " + levelText;
        }

        UIPlay.SendLevelEnd(main.isWin);
        var button = reset?.SceneObject.GetComponent<Image>();
        main.PlaySound(main.isWin ? SoundPathConst.Win : SoundPathConst.Lose);
        if (main.isWin)
        {
            SetTexts("YOU WIN!", winTitle, nextSP, button, "500");
            if (main.userCfg is not null)
            {
                main.userCfg.AddGold(WinReward);
            }

            if (main.taskCfg is not null)
            {
                // The hall's strip ticks the level from now on, however often the list comes round.
                main.taskCfg.MarkTaskFinished(main.taskCfg.CurrentTaskIndex);
                // Has to follow MarkTaskFinished, which reads the same index; the other way round
                // the next level would be ticked.
                main.taskCfg.CurrentTaskIndex += 1;
            }
        }
        else
        {
            SetTexts("YOU LOSE", loseTitle, resetSP, button, "0");
        }
    }

    /// <summary>The pop-in: grow to full size, overshoot back twice and settle (0.9 s).</summary>
    public Sequence DoScaleChange(Transform transform)
    {
        // The steps run one after another: 0.3 + 4 × 0.15 = 0.9 s.
        return Tweens.Sequence()
            .Append(transform.TweenScale(1f, 0.3f))
            .Append(transform.TweenScale(0.85f, 0.15f))
            .Append(transform.TweenScale(1f, 0.15f))
            .Append(transform.TweenScale(0.92f, 0.15f))
            .Append(transform.TweenScale(1f, 0.15f));
    }

    public void Restart()
    {
        GameMain.Ins.PlaySound(SoundPathConst.ButtonTap);
        GameMain.Ins.SwitchToGameStatus(SBGameStatus.GameStatus.Over, false);
        Close();
    }

    // Replaces the base hook, so OnCloseCall is never called for this screen.
    public override void OnClose()
    {
        // The button can be tapped before the pop-in has ended, so the sequence may still be
        // running here.
        tween.AsTween.Kill(false);
    }

    /// <summary>
    /// A missing text, image or sprite is skipped, leaving that element as the layout set it.
    /// </summary>
    private void SetTexts(string titleText, Sprite? titleSprite, Sprite? buttonSprite, Image? button, string coins)
    {
        if (title is not null)
        {
            title.Content = titleText;
        }

        if (titleImg is not null && titleSprite is not null)
        {
            titleImg.Sprite = titleSprite;
        }

        if (button is not null && buttonSprite is not null)
        {
            button.Sprite = buttonSprite;
        }

        if (coinText is not null)
        {
            coinText.Content = coins;
        }
    }
}
