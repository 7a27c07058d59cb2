using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Particles;

/// <summary>One live particle. Position and velocity are in world space or in the emitter's local space (see <see cref="ParticleEmitter.Space"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current colour (start colour times colour over life).</summary>
    public Color Color;

    /// <summary>Current size in world units (start size times size over life).</summary>
    public float Size;

    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>A random number fixed at birth, for the renderer's own variation (spin, flutter).</summary>
    public float Seed;

    /// <summary>Turn of the particle's picture about the view axis, in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second the picture turns; 0 once the particle rests on the floor.</summary>
    public float AngularVelocity;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
