using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>Moves the object's rectangle to <see cref="GameTweenBase.endValue"/> (world or local position).</summary>
#pragma warning disable CA1050 // Global namespace: templates and screens name the editor tweens unqualified
public class DoMove : GameTweenBase
{
    /// <summary>
    /// Builds a move of the world (<see cref="GameTweenBase.Space.World"/>) or local position to
    /// <see cref="GameTweenBase.endValue"/> in <see cref="GameTweenBase.time"/> seconds; without
    /// <see cref="GameTweenBase.itsLocation"/> it first jumps to <see cref="GameTweenBase.startValue"/> as the
    /// anchored 3D position. Builds nothing on an object without a UI rectangle.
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
            AddStartValueListener(() => rt.AnchoredPosition3D = startValue);
        }

        anim = space == Space.World ? rt.Transform.TweenPosition(endValue, time) : rt.Transform.TweenLocalPosition(endValue, time);
    }
}
