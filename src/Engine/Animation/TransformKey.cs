using System.Numerics;

namespace Tavo.Engine.Animation;

/// <summary>A value at a time (seconds from the clip's start); rotations are Euler angles in degrees.</summary>
public sealed class TransformKey
{
    public float Time;

    public Vector3 Value;

    public TransformKey()
    {
    }

    public TransformKey(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }
}
