using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>
/// Ready-made one-call effects; each builds and returns one tween sequence with the default easing. A
/// repeating effect builds a new sequence per cycle under the same id: stop it by killing that id.
/// </summary>
#pragma warning disable CA1050 // Global namespace: screens call the effects as TweenManager.X without a using
public static class TweenManager
{
    private const string TintColor = "_TintColor";

    /// <summary>Flattens the panel at once, opens it to full height in <paramref name="time"/> s, holds <paramref name="stayTime"/> s, folds it in <paramref name="time"/> s.</summary>
    public static Sequence PlayKillInfoAnim(Transform transform, float time, float stayTime)
    {
        transform.LocalScale = new Vector3(1f, 0f, 1f);
        return Tweens.Sequence()
            .Append(transform.TweenScaleY(1f, time))
            .Append(transform.TweenScaleY(0f, time).SetDelay(stayTime));
    }

    /// <summary>Lifts a tip text's anchored y by 50 at once, then by 100 more in <paramref name="time"/> s while its text fades out (outside the sequence); null without a UI rectangle.</summary>
    public static Sequence? PlayTipTextAnim(Transform transform, float time)
    {
        var rt = transform.SceneObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            return null;
        }

        var p = rt.AnchoredPosition;
        var raised = p.Y + 50f;
        rt.AnchoredPosition = new Vector2(p.X, raised);
        var seq = Tweens.Sequence().Append(rt.TweenAnchoredY(raised + 100f, time));
        transform.SceneObject.GetComponent<Text>()?.TweenAlpha(0f, time);
        return seq;
    }

    /// <summary>The pop pulse: uniform scale to 1.5 in 0.1 s, to 0.4 in 0.3 s, to 1 in 0.8 s, then <paramref name="tweenCallback"/>; null without a UI rectangle.</summary>
    public static Sequence? PlayTipTextAnimTwo(Transform transform, Action? tweenCallback)
    {
        var rt = transform.SceneObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            return null;
        }

        var t = rt.Transform;
        return Tweens.Sequence()
            .Append(t.TweenScale(1.5f, 0.1f))
            .Append(t.TweenScale(0.4f, 0.3f))
            .Append(t.TweenScale(1f, 0.8f))
            .OnComplete(tweenCallback);
    }

    /// <summary>As the other overload, growing and shrinking in the same <paramref name="time"/>.</summary>
    public static Sequence PlayBreatheAnim(Transform transform, float bigFactor, float smallFactor, float time, bool isLoop = false) =>
        PlayBreatheAnim(transform, bigFactor, time, smallFactor, time, isLoop);

    /// <summary>
    /// Scales to <paramref name="bigFactor"/> in <paramref name="bTime"/> s, then to <paramref name="smallFactor"/> in
    /// <paramref name="sTime"/> s (id: the transform's instance id); with <paramref name="isLoop"/> it repeats until
    /// that id is killed or the transform is destroyed.
    /// </summary>
    public static Sequence PlayBreatheAnim(Transform transform, float bigFactor, float bTime, float smallFactor, float sTime, bool isLoop = false)
    {
        var seq = Tweens.Sequence()
            .Append(transform.TweenScale(Vector3.One * bigFactor, bTime))
            .Append(transform.TweenScale(Vector3.One * smallFactor, sTime))
            .SetId(transform.InstanceId);
        if (isLoop)
        {
            seq.OnComplete(() =>
            {
                if (transform.IsAlive)
                {
                    PlayBreatheAnim(transform, bigFactor, bTime, smallFactor, sTime, true);
                }
            });
        }

        return seq;
    }

    /// <summary>Breathes a sprite's colour to <paramref name="alphaAim"/> and back for ever, until <paramref name="ID"/> is killed or the renderer destroyed.</summary>
    public static Sequence PlayBreatheColor(SpriteRenderer render, Color alphaOrgin, Color alphaAim, float timeAim, float timeOrgin, object ID)
    {
        var seq = Tweens.Sequence()
            .Append(render.TweenColor(alphaAim, timeAim))
            .Append(render.TweenColor(alphaOrgin, timeOrgin))
            .SetId(ID);
        seq.OnComplete(() =>
        {
            if (render.IsAlive)
            {
                PlayBreatheColor(render, alphaOrgin, alphaAim, timeAim, timeOrgin, ID);
            }
        });
        return seq;
    }

    /// <summary>
    /// Breathes the alpha of the material's "_TintColor" to <paramref name="alphaAim"/> and back for ever; killing
    /// <paramref name="ID"/> puts the tint back with alpha 0.5. Without such a colour it logs "No _TintColor" (top
    /// channel bit) and returns null.
    /// </summary>
    public static Sequence? PlayBreatheAlpha(MeshRenderer render, float alphaOrgin, float alphaAim, float timeAim, float timeOrgin, object ID)
    {
        var material = render.SharedMaterial;
        if (material is null || !material.HasColor(TintColor))
        {
            XDebug.Log("No _TintColor", 0x80000000u);
            return null;
        }

        var remembered = material.GetColor(TintColor).WithAlpha(0.5f);
        var seq = Tweens.Sequence()
            .Append(material.TweenAlpha(alphaAim, timeAim, TintColor).SetTarget(render))
            .Append(material.TweenAlpha(alphaOrgin, timeOrgin, TintColor).SetTarget(render))
            .SetId(ID);
        var completed = false;
        seq.OnComplete(() =>
        {
            completed = true;
            if (render.IsAlive)
            {
                PlayBreatheAlpha(render, alphaOrgin, alphaAim, timeAim, timeOrgin, ID);
            }
        });
        // Killed from outside (not ending a cycle): put the remembered tint back.
        seq.OnKill(() =>
        {
            if (!completed)
            {
                material.SetColor(TintColor, remembered);
            }
        });
        return seq;
    }

    /// <summary>Scales to <paramref name="bigFactor"/> in <paramref name="timeAim"/> s, then to <paramref name="smallFactor"/> in <paramref name="timeOrgin"/> s, once; id <paramref name="ID"/>.</summary>
    public static Sequence PlayScaleBigSmall(Transform transform, float bigFactor, float smallFactor, float timeAim, float timeOrgin, object? ID = null) =>
        Tweens.Sequence()
            .Append(transform.TweenScale(Vector3.One * bigFactor, timeAim))
            .Append(transform.TweenScale(Vector3.One * smallFactor, timeOrgin))
            .SetId(ID);
}
