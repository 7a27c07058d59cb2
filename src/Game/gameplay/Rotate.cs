using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Timing;

/// <summary>Spins about the vertical axis at 100 degrees per second, from its starting angles.</summary>
public class Rotate : Behaviour
{
    [Tavo.Engine.Serialization.DoNotSerialize]
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += 100f * Time.DeltaTime;
        // Kept within a turn so that a long run never loses float precision.
        angle.Y = MathX.Repeat(angle.Y, 360f);
        Transform.EulerAngles = angle;
    }
}
