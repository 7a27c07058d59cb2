/*
 * Starts tweens of a transform's position, scale and rotation, each returned as a handle that can
 * be configured or added to a Sequence. Moves and scales pack their end value into a Vector4 for
 * Tweens.Start. Rotations go through Tweens.StartRotation with both a quaternion and the raw
 * angles. TweenRotateBy passes the identity quaternion and leaves the amount to the angles,
 * because a quaternion cannot tell a turn of 360 degrees from none.
 */
using System.Numerics;

namespace Tavo.Engine.Tweening;

/// <summary>Tweens of a transform: <c>transform.TweenLocalPosition(end, 0.3f).SetEase(Ease.OutBack)</c>.</summary>
public static class TransformTweenExtensions
{
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.Start(TweenKind.Position, t, new Vector4(end, 0), duration);

    /// <summary>
    /// The end value goes in the X component whichever axis is meant; the trailing index names the
    /// axis: 0 for x, 1 for y, 2 for z.
    /// </summary>
    public static Tween TweenPositionX(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.PositionAxis, t, new Vector4(end, 0, 0, 0), duration, 0);

    public static Tween TweenPositionY(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.PositionAxis, t, new Vector4(end, 0, 0, 0), duration, 1);

    public static Tween TweenPositionZ(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.PositionAxis, t, new Vector4(end, 0, 0, 0), duration, 2);

    /// <summary>
    /// The end is relative to the parent, so the object still follows a parent that moves
    /// meanwhile; TweenPosition takes a world position instead.
    /// </summary>
    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.Start(TweenKind.LocalPosition, t, new Vector4(end, 0), duration);

    public static Tween TweenLocalPositionX(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.LocalPositionAxis, t, new Vector4(end, 0, 0, 0), duration, 0);

    public static Tween TweenLocalPositionY(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.LocalPositionAxis, t, new Vector4(end, 0, 0, 0), duration, 1);

    public static Tween TweenLocalPositionZ(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.LocalPositionAxis, t, new Vector4(end, 0, 0, 0), duration, 2);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.Start(TweenKind.LocalScale, t, new Vector4(end, 0), duration);

    /// <summary>Uniform local scale.</summary>
    public static Tween TweenScale(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.LocalScale, t, new Vector4(end, end, end, 0), duration);

    /// <summary>
    /// Takes the per-axis kind, so only one number is given; the uniform overload above repeats its
    /// number in x, y and z.
    /// </summary>
    public static Tween TweenScaleX(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.LocalScaleAxis, t, new Vector4(end, 0, 0, 0), duration, 0);

    public static Tween TweenScaleY(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.LocalScaleAxis, t, new Vector4(end, 0, 0, 0), duration, 1);

    public static Tween TweenScaleZ(this Transform t, float end, float duration) =>
        Tweens.Start(TweenKind.LocalScaleAxis, t, new Vector4(end, 0, 0, 0), duration, 2);

    /// <summary>World rotation to the Euler angles <paramref name="euler"/> (degrees), the shortest way.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration) =>
        Tweens.StartRotation(TweenKind.Rotation, t, Mathematics.Rotation.Euler(euler), euler, duration);

    /// <summary>Local rotation to the Euler angles <paramref name="euler"/> (degrees), the shortest way.</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration) =>
        Tweens.StartRotation(TweenKind.LocalRotation, t, Mathematics.Rotation.Euler(euler), euler, duration);

    /// <summary>Turns by <paramref name="euler"/> degrees around the object's own axes (a full turn is allowed).</summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 euler, float duration) =>
        Tweens.StartRotation(TweenKind.LocalAxisAdd, t, Quaternion.Identity, euler, duration);

    /// <summary>Kills the tweens whose target or id is this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
