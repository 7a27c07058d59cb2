using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>Turns the object's rectangle: to world Euler angles the shortest way, or by angles around its own axes.</summary>
public class DoRotation : GameTweenBase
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
            AddStartValueListener(() => rt.Transform.EulerAngles = startValue);
        }

        anim = space == Space.World ? rt.Transform.TweenRotation(endValue, time) : rt.Transform.TweenRotateBy(endValue, time);
    }
}
