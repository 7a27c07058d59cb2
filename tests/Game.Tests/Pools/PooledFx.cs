using System.Numerics;

namespace Tavo.Game.Tests.Pools;

/// <summary>A pooled effect that notes where it was when it was enabled.</summary>
public sealed class PooledFx : ResCompBase
{
    public Vector3 EnabledAt;

    public int Enables;

    protected override void OnEnable()
    {
        Enables++;
        EnabledAt = Transform.Position;
    }
}
