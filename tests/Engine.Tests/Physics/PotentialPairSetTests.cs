using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tavo.Engine.Physics;

namespace Tavo.Engine.Tests.Physics;

public sealed class PotentialPairSetTests
{
    /// <summary>
    /// A heap of touching spheres on a floor, side by side in a world with the small table and one with the library's
    /// own: the heap has far more pairs than the small table holds, so it grows while they are found.
    /// </summary>
    [Fact]
    public void A_small_pair_table_grows_as_pairs_come_and_moves_every_body_as_the_library_s_own_table_does()
    {
        using var small = Heap(shrink: true);
        using var usual = Heap(shrink: false);

        for (var i = 0; i < 60; i++)
        {
            small.Step(0.02f, false);
            usual.Step(0.02f, false);
        }

        Assert.True(small.DynamicTree.HashSetInfo.Count > PotentialPairSet.SmallSlots / 2, "the heap must outgrow the small table");
        Assert.True(small.DynamicTree.HashSetInfo.TotalSize > PotentialPairSet.SmallSlots);
        Assert.Equal(usual.DynamicTree.HashSetInfo.Count, small.DynamicTree.HashSetInfo.Count);
        Assert.Equal(usual.RawData.ActiveContacts.Length, small.RawData.ActiveContacts.Length);
        Assert.Equal(Positions(usual), Positions(small));
    }

    [Fact]
    public void Only_an_empty_table_is_swapped()
    {
        using var world = new World();
        Assert.True(PotentialPairSet.Shrink(world.DynamicTree));
        Assert.Equal(PotentialPairSet.SmallSlots, world.DynamicTree.HashSetInfo.TotalSize);
        Assert.False(PotentialPairSet.Shrink(world.DynamicTree));

        using var busy = Heap(shrink: false);
        busy.Step(0.02f, false);
        var slots = busy.DynamicTree.HashSetInfo.TotalSize;
        Assert.True(busy.DynamicTree.HashSetInfo.Count > 0);
        Assert.False(PotentialPairSet.Shrink(busy.DynamicTree));
        Assert.Equal(slots, busy.DynamicTree.HashSetInfo.TotalSize);
    }

    private static World Heap(bool shrink)
    {
        var world = new World { AllowDeactivation = false, SolveMode = SolveMode.Deterministic };
        if (shrink)
        {
            Assert.True(PotentialPairSet.Shrink(world.DynamicTree));
        }

        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (var i = 0; i < 400; i++)
        {
            var ball = world.CreateRigidBody();
            ball.AddShape(new SphereShape(0.5f));
            // Spheres 0.9 apart overlap their neighbours on every side and in the layer above.
            ball.Position = new JVector(((i % 10) * 0.9f) - 4f, 0.5f + ((i / 100) * 0.9f), (((i / 10) % 10) * 0.9f) - 4f);
        }

        return world;
    }

    private static JVector[] Positions(World world)
    {
        var list = new List<JVector>();
        foreach (var body in world.RigidBodies)
        {
            list.Add(body.Position);
        }

        return list.ToArray();
    }
}
