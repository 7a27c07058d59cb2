using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>Scales the object's rectangle to <see cref="GameTweenBase.endValue"/>, in either space.</summary>
#pragma warning disable CA1050 // Global namespace: templates and screens name the editor tweens unqualified
public class DoScale : GameTweenBase
{
    /// <summary>
    /// Builds a scale to <see cref="GameTweenBase.endValue"/> in <see cref="GameTweenBase.time"/> seconds, the
    /// same in either space; without <see cref="GameTweenBase.itsLocation"/> it first jumps to the local scale
    /// <see cref="GameTweenBase.startValue"/>. Builds nothing without a UI rectangle.
    /// </summary>
    protected override void InitTweener()
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }

        if (!itsLocation)
        {
            AddStartValueListener(() => rt.Transform.LocalScale = startValue);
        }

        anim = rt.Transform.TweenScale(endValue, time);
    }
}
