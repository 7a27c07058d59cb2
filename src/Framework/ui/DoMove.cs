using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>Moves the object's rectangle to <see cref="GameTweenBase.endValue"/> (world or local position).</summary>
public class DoMove : GameTweenBase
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
            AddStartValueListener(() => rt.AnchoredPosition3D = startValue);
        }

        anim = space == Space.World ? rt.Transform.TweenPosition(endValue, time) : rt.Transform.TweenLocalPosition(endValue, time);
    }
}
