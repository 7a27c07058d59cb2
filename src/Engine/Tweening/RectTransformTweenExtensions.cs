/*
 * Starts tweens on a UI rectangle by packing the end value into a Vector4 and passing it with a
 * TweenKind to Tweens.Start, whose handle is returned for further set-up. Unused components are
 * zero.
 */
using System.Numerics;
using Tavo.Engine.UI;

namespace Tavo.Engine.Tweening;

/// <summary>Tweens of a UI rectangle's anchored position and size.</summary>
public static class RectTransformTweenExtensions
{
    public static Tween TweenAnchoredPosition(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.Start(TweenKind.AnchoredPosition, rt, new Vector4(end, 0, 0), duration);

    public static Tween TweenAnchoredPosition3D(this RectTransform rt, Vector3 end, float duration) =>
        Tweens.Start(TweenKind.AnchoredPosition3D, rt, new Vector4(end, 0), duration);

    /// <summary>
    /// A single-axis end value sits in the X component for either axis; the last argument picks the
    /// axis, 0 for x and 1 for y.
    /// </summary>
    public static Tween TweenAnchoredX(this RectTransform rt, float end, float duration) =>
        Tweens.Start(TweenKind.AnchoredAxis, rt, new Vector4(end, 0, 0, 0), duration, 0);

    public static Tween TweenAnchoredY(this RectTransform rt, float end, float duration) =>
        Tweens.Start(TweenKind.AnchoredAxis, rt, new Vector4(end, 0, 0, 0), duration, 1);

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.Start(TweenKind.SizeDelta, rt, new Vector4(end, 0, 0), duration);
}
