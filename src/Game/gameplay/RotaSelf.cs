using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Timing;

/// <summary>Turns in its own space by <see cref="direction"/> × <see cref="speed"/> degrees per second.</summary>
public class RotaSelf : Behaviour
{
    public Vector3 direction;

    public float speed = 360f;

    protected override void Update() => Transform.Rotate(direction * (Time.DeltaTime * speed));
}
