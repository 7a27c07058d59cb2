namespace Tavo.Engine.Animation;

/// <summary>The part of a transform that a track keys.</summary>
public enum AnimatedProperty
{
    LocalPosition = 0,

    /// <summary>Keyed as Euler angles in degrees, blended as rotations.</summary>
    LocalRotation = 1,

    LocalScale = 2,
}
