/*
 * Samples the panel's height while a fold animation and then a looping pulse run, with time moved
 * by the frame callback.
 */
using Tavo.Engine;
using Tavo.Engine.Tweening;

namespace Tavo.Guide.Examples;

/// <summary>A notice panel unfolds, stays a second and folds away; the caller steps the frames.</summary>
public static class TweensExample
{
    public static List<string> Run(Transform panel, Action<float> frame)
    {
        var log = new List<string>();
        void Height(string when) => log.Add($"{when} {panel.LocalScale.Y:0.00}");

        var folding = TweenManager.PlayKillInfoAnim(panel, 0.5f, 1f);
        folding.OnComplete(() => log.Add("done"));
        Height("start");
        frame(0.25f);
        Height("opening");
        frame(0.3f);
        Height("open");
        // Now 1.45 s in, just inside the 0.5 s unfolding plus 1 s stay.
        frame(0.9f);
        Height("stayed");
        frame(0.6f);
        Height("folded");

        var pulse = TweenManager.PlayBreatheAnim(panel, 1.2f, 0.8f, 0.5f, isLoop: true);
        frame(0.5f);
        Height("breathing");
        // The pulse loops, so it is ended by hand, through the id of the panel it animates.
        Tweens.Kill(panel.InstanceId);
        frame(0.5f);
        Height("stopped");
        log.Add($"pulse alive {pulse.IsActive}");
        return log;
    }
}
