/*
 * Sets up a toast, a rolling number and a progress bar in code, then samples them as the seconds
 * callback moves time.
 */
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.UI;

namespace Tavo.Guide.Examples;

/// <summary>A reward toast shows once however often it is asked for, the gold counter rolls up, and the level bar fills.</summary>
public static class WidgetsExample
{
    public static List<string> Run(Transform canvas, Action<float> seconds)
    {
        var toasts = new SceneObject("UISimpleMsg").AddComponent<UISimpleMsg>();
        toasts.Transform.SetParent(canvas, false);
        // The toast template has to be in place before the first message is shown.
        toasts.preSimpleMsg = Resources.Load<Template>("Game/Widgets/SimpleMsg");
        toasts.ShowSimpleMsg("+150 gold", 30, 200f, 1f);
        // Same text again on purpose: the count logged next shows whether it was stacked.
        toasts.ShowSimpleMsg("+150 gold", 30, 200f, 1f);
        var log = new List<string> { $"toasts {toasts.Showing("+150 gold")}" };

        var hud = new SceneObject("Hud");
        var roll = hud.AddComponent<UINumGun>();
        roll.num = hud.AddComponent<UINumBase>();
        roll.SetData(100, 250, 1f);
        roll.GunDong();
        var bar = hud.AddComponent<ProgressBar>();
        bar._value = new SceneObject("Fill").AddComponent<Image>();
        // Beyond a full bar, to show what Progress and the fill make of it.
        bar.Progress = 1.5f;

        seconds(0.5f);
        log.Add($"gold {roll.num.Value} rolling {roll.IsRolling}");
        // 1.1 s in total, past the 1 s given to both the roll and the toast.
        seconds(0.6f);
        log.Add($"gold {roll.num.Value} rolling {roll.IsRolling} toasts {toasts.Showing("+150 gold")} spare {toasts.Spare}");
        log.Add($"bar {bar.Progress} fill {bar._value.FillAmount}");
        return log;
    }
}
