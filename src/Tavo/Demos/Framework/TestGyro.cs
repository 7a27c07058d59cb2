using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Physics;

#pragma warning disable CA1050 // A fixed global name like the game's own components: templates and tests name it unqualified.
/// <summary>A lift test: pulls its body upwards every frame, as steering pulls the player's balloon.</summary>
public class TestGyro : Behaviour
#pragma warning restore CA1050
{
    [Tavo.Engine.Serialization.DoNotSerialize]
    public Rigidbody? rig;

    protected override void Start() => rig = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (rig is { IsAlive: true } body)
        {
            body.Velocity += new Vector3(0f, 10f, 0f);
        }
    }
}
