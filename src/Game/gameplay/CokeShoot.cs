using Tavo.Engine;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Timing;

/// <summary>The cola jet of a won level: follows the bottle's nozzle, keeping a random heading of its own.</summary>
public class CokeShoot : Behaviour
{
    /// <summary>The nozzle the jet follows; set by <see cref="Init"/>.</summary>
    [Tavo.Engine.Serialization.DoNotSerialize]
    public Transform? coke;

    public void Init(Transform? coke)
    {
        this.coke = coke;
        Transform.Rotation = Rotation.Euler(-20f, Rng.Range(0, 360), 0f);
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        // A destroyed nozzle leaves the jet where it last was.
        if (coke is { IsAlive: true } nozzle)
        {
            Transform.Position = nozzle.Position;
        }
    }
}
