using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>Turns the object's rectangle: to world Euler angles the shortest way, or by angles around its own axes.</summary>
#pragma warning disable CA1050 // Global namespace: templates and screens name the editor tweens unqualified
public class DoRotation : GameTweenBase
{
    /// <summary>
    /// Builds a turn to the world Euler angles <see cref="GameTweenBase.endValue"/> the shortest way
    /// (<see cref="GameTweenBase.Space.World"/>), or by those angles around its own axes (local), in
    /// <see cref="GameTweenBase.time"/> seconds; without <see cref="GameTweenBase.itsLocation"/> it first
    /// jumps to the world angles <see cref="GameTweenBase.startValue"/>. Builds nothing without a UI rectangle.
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
            AddStartValueListener(() => rt.Transform.EulerAngles = startValue);
        }

        anim = space == Space.World ? rt.Transform.TweenRotation(endValue, time) : rt.Transform.TweenRotateBy(endValue, time);
    }
}
