/*
 * Pairs an origin with a direction that the constructor normalises through MathX.SafeNormalize,
 * which makes GetPoint's argument a true distance. Equality compares both vectors exactly, without
 * tolerance, and the hash uses the same two.
 */
using System.Numerics;

namespace Tavo.Engine.Mathematics;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/> (zero when none was given).</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = MathX.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>
    /// A negative distance gives a point behind the origin. With a zero direction, as in
    /// default(Ray), a finite distance gives Origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public override string ToString() =>
        FormattableString.Invariant($"Origin: ({Origin.X:0.###}, {Origin.Y:0.###}, {Origin.Z:0.###}), Dir: ({Direction.X:0.###}, {Direction.Y:0.###}, {Direction.Z:0.###})");
}
