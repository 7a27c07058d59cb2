using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>Scales the object's rectangle to <see cref="GameTweenBase.endValue"/>, in either space.</summary>
public class DoScale : GameTweenBase
{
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
