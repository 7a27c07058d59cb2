using Tavo.Engine.Tests.Support;
using PhysicsApi = Tavo.Engine.Physics.Physics;

namespace Tavo.Engine.Tests.Physics;

/// <summary>The layer collision matrix alone, without a step.</summary>
public sealed class LayerCollisionMatrixTests : EngineTestBase
{
    [Fact]
    public void Each_layer_pair_is_one_symmetric_setting()
    {
        PhysicsApi.IgnoreLayerCollision(3, 9);
        PhysicsApi.IgnoreLayerCollision(4, 4);
        PhysicsApi.IgnoreLayerCollision(0, 31);

        Assert.Equal([(0, 31), (3, 9), (4, 4)], IgnoredPairs());

        // Turned back on from the other side, one pair only.
        PhysicsApi.IgnoreLayerCollision(9, 3, false);
        Assert.Equal([(0, 31), (4, 4)], IgnoredPairs());
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    [InlineData(32, 32)]
    [InlineData(31, -5)]
    public void A_layer_outside_0_to_31_is_refused_and_changes_nothing(int a, int b)
    {
        PhysicsApi.IgnoreLayerCollision(a, b);

        Assert.Single(Errors);
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(a, b));
        Assert.Empty(IgnoredPairs());
    }

    /// <summary>Ignored pairs as (low, high), after checking each reads the same both ways round.</summary>
    private static List<(int, int)> IgnoredPairs()
    {
        var pairs = new List<(int, int)>();
        for (var a = 0; a < 32; a++)
        {
            for (var b = a; b < 32; b++)
            {
                var ignored = PhysicsApi.GetIgnoreLayerCollision(a, b);
                Assert.Equal(ignored, PhysicsApi.GetIgnoreLayerCollision(b, a));
                if (ignored)
                {
                    pairs.Add((a, b));
                }
            }
        }

        return pairs;
    }
}
