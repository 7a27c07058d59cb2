using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Tweening;

/// <summary>Colour, alpha and volume tweens of anything that exposes them.</summary>
public static class ColorTweenExtensions
{
    public static Tween TweenColor(this IHasColor target, Color end, float duration) =>
        Tweens.Start(TweenKind.TargetColor, target, TweenCore.ToVector(end), duration);

    /// <summary>Alpha only; the colour channels stay as they are at each step.</summary>
    public static Tween TweenAlpha(this IHasColor target, float end, float duration) =>
        Tweens.Start(TweenKind.TargetAlpha, target, new Vector4(end, 0, 0, 0), duration);

    public static Tween TweenVolume(this IHasVolume target, float end, float duration) =>
        Tweens.Start(TweenKind.TargetVolume, target, new Vector4(end, 0, 0, 0), duration);
}
