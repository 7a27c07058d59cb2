namespace Tavo.Engine.Tweening;

/// <summary>What a tween drives; the value kinds apply without a delegate, so starting them allocates nothing.</summary>
internal enum TweenKind
{
    Sequence,
    Interval,
    Callback,
    Float,
    Vector2,
    Vector3,
    Color,
    Position,
    PositionAxis,
    LocalPosition,
    LocalPositionAxis,
    LocalScale,
    LocalScaleAxis,
    Rotation,
    LocalRotation,
    LocalAxisAdd,
    AnchoredPosition,
    AnchoredPosition3D,
    AnchoredAxis,
    SizeDelta,
    TargetColor,
    TargetAlpha,
    TargetVolume,
    SpriteColor,
    SpriteAlpha,
    MaterialColor,
    MaterialAlpha,
    AudioVolume,
}
