/*
 * Exercises CompFactoryBase, which spawns copies of a prefab by path, parks recycled ones per path
 * and hands them out again. Prefabs are written into a scratch content folder and loaded through
 * the engine's AssetLoader. PooledFx records its position in OnEnable, which lets a test see the
 * order of enabling and moving. The tests follow an object from spawn through ObjectList and
 * ActiveList to the idle store, and then to reuse or destruction.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Assets;

namespace Tavo.Game.Tests.Pools;

public sealed class CompFactoryTests : ScratchGameTestBase
{
    private const string Fx = "Assets/Fx/Spark.prefab";
    private const string Plain = "Assets/Fx/Plain.prefab";

    /// <summary>
    /// Spark carries the behaviour the factory looks for; Plain loads but has no component, which
    /// is the second way a spawn can fail.
    /// </summary>
    public CompFactoryTests()
    {
        Put(Fx, """{ "name": "Spark", "components": [ { "type": "Tavo.Game.Tests.Pools.PooledFx" } ] }""");
        Put(Plain, """{ "name": "Plain", "components": [] }""");
    }

    private static CompFactoryBase<PooledFx> Factory() => new(AssetLoader.Instance);

    /// <summary>
    /// Inactive objects are counted too, so a parked copy cannot hide: a count of 1 after a respawn
    /// proves reuse.
    /// </summary>
    private static int Alive(string name) => SceneObject.FindObjectsOfType<PooledFx>(includeInactive: true).Count(f => f.Name == name);

    [Fact]
    public void A_spawn_is_active_listed_and_carries_its_path_and_a_recycled_object_comes_back_the_same()
    {
        var factory = Factory();
        var fx = factory.SpawnObject(Fx)!;
        Assert.NotNull(fx);
        Assert.Equal(Fx, fx.ResPath);
        Assert.True(fx.SceneObject.ActiveSelf);
        Assert.Equal(new[] { fx }, factory.ObjectList);
        Assert.Equal(new[] { fx }, factory.ActiveList);

        // Overwriting ResPath shows that recycling goes by the path argument and that the next
        // spawn writes the path afresh.
        fx.ResPath = "changed";
        factory.Recycle(Fx, fx);
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.Empty(factory.ObjectList);
        Assert.Empty(factory.ActiveList);
        Assert.Equal(1, factory.IdleCount(Fx));

        var again = factory.SpawnObject(Fx);
        Assert.Same(fx, again);
        Assert.Equal(Fx, again!.ResPath);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Equal(1, Alive("Spark"));
    }

    [Fact]
    public void The_positioned_spawn_enables_at_the_old_place_then_moves()
    {
        var factory = Factory();
        var fx = factory.SpawnObject(Fx)!;
        fx.Transform.Position = new Vector3(1, 0, 0);
        factory.Recycle(Fx, fx);

        factory.SpawnObject(Fx, new Vector3(5, 6, 7));
        // An OnEnable that reads the position of a reused object therefore sees where it was
        // parked, here (1, 0, 0), not the requested place.
        Assert.Equal(new Vector3(1, 0, 0), fx.EnabledAt);
        Assert.Equal(new Vector3(5, 6, 7), fx.Transform.Position);
        Assert.True(fx.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Assets/Fx/Missing.prefab")]
    [InlineData(Plain)]
    [InlineData("")]
    public void A_missing_template_or_one_without_the_behaviour_spawns_nothing_and_leaves_no_stray_copy(string path)
    {
        var factory = Factory();
        var before = Runtime.ObjectCount;
        Assert.Null(factory.SpawnObject(path));
        // A frame passes before counting, so that a rejected copy whose destruction is deferred
        // has gone.
        Tick();
        Assert.Equal(before, Runtime.ObjectCount);
        Assert.Empty(factory.ObjectList);

        // The positioned overload has no object to move here and must warn, not throw.
        factory.SpawnObject(path, Vector3.One);
        Assert.Contains(Warnings, w => w.Contains("nothing could be spawned"));
    }

    [Fact]
    public void ClearAll_destroys_idle_and_handed_out_objects_and_the_next_spawn_is_fresh()
    {
        var factory = Factory();
        var kept = factory.SpawnObject(Fx)!;
        var parked = factory.SpawnObject(Fx)!;
        factory.Recycle(Fx, parked);
        var oldList = factory.ObjectList;

        factory.ClearAll();
        Tick();
        // The reference is still non-null; an engine object converts to false once it has been
        // destroyed.
        Assert.False(kept);
        Assert.False(parked);
        Assert.Equal(0, factory.IdleCount(Fx));
        Assert.Empty(factory.ActiveList);

        var fresh = factory.SpawnObject(Fx)!;
        Assert.NotSame(kept, fresh);
        Assert.NotSame(parked, fresh);
        // The list is replaced, not emptied and reused, so a caller must fetch ObjectList again
        // after ClearAll.
        Assert.NotSame(oldList, factory.ObjectList);
        Assert.Equal(new[] { fresh }, factory.ObjectList);
    }

    [Fact]
    public void Recycling_twice_parks_once_so_two_spawns_never_share_an_object()
    {
        var factory = Factory();
        var fx = factory.SpawnObject(Fx)!;
        factory.Recycle(Fx, fx);
        // Were the object parked a second time, the two spawns below would both receive it.
        factory.Recycle(Fx, fx);
        Assert.Equal(1, factory.IdleCount(Fx));
        Assert.Contains(Warnings, w => w.Contains("recycled twice"));

        var a = factory.SpawnObject(Fx);
        var b = factory.SpawnObject(Fx);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Recycling_under_an_empty_path_or_a_destroyed_object_parks_nothing()
    {
        var factory = Factory();
        var fx = factory.SpawnObject(Fx)!;
        factory.Recycle("", fx);
        // With no path to park under, the object is left active and in its owner's hands.
        Assert.True(fx.SceneObject.ActiveSelf);
        Assert.Contains(Warnings, w => w.Contains("without an asset path"));

        // Destroyed at once, not at the end of the frame, so Recycle meets a dead object. It must
        // drop it from ObjectList as well as refuse to park it.
        EngineObject.DestroyImmediate(fx.SceneObject);
        factory.Recycle(Fx, fx);
        Assert.Equal(0, factory.IdleCount(Fx));
        Assert.Empty(factory.ObjectList);

        var fresh = factory.SpawnObject(Fx);
        Assert.NotNull(fresh);
        Assert.True(fresh);
    }

    [Fact]
    public void A_path_keeps_at_most_a_thousand_idle_objects()
    {
        var factory = Factory();
        // The objects are all spawned before any is recycled; spawning and recycling in turn would
        // reuse a single object and never reach the limit.
        var spawned = Enumerable.Range(0, CompFactoryBase<PooledFx>.MaxIdlePerPath + 1).Select(_ => factory.SpawnObject(Fx)!).ToList();
        foreach (var fx in spawned)
        {
            factory.Recycle(Fx, fx);
        }

        Tick();
        Assert.Equal(CompFactoryBase<PooledFx>.MaxIdlePerPath, factory.IdleCount(Fx));
        // Recycling runs in list order, so the last object finds the store full and is destroyed.
        Assert.False(spawned[^1]);
        Assert.Empty(factory.ObjectList);
    }

    [Fact]
    public void Destroy_lets_the_template_go_and_empties_the_pools()
    {
        var factory = Factory();
        var fx = factory.SpawnObject(Fx)!;
        factory.Recycle(Fx, fx);
        // The count is 1 although the object is parked: the factory keeps its hold on the template
        // between spawns.
        Assert.Equal(1, AssetLoader.Instance.ReferenceCount(Fx));

        factory.Destroy();
        Tick();
        Assert.Equal(0, AssetLoader.Instance.ReferenceCount(Fx));
        Assert.False(fx);
        Assert.Null(factory.SpawnObject(Fx));
    }

    [Fact]
    public void A_warm_spawn_and_recycle_allocates_nothing()
    {
        Put("Assets/Fx/Tree.prefab", """{ "name": "Tree", "components": [ { "type": "ResCompBase" } ], "children": [ { "name": "A" }, { "name": "B" } ] }""");
        var factory = new CompFactoryBase<ResCompBase>(AssetLoader.Instance);
        // The warm-up creates the object and lets lists and first-call costs settle, so the
        // measured loop sees just the steady state.
        for (var i = 0; i < 50; i++)
        {
            factory.Recycle("Assets/Fx/Tree.prefab", factory.SpawnObject("Assets/Fx/Tree.prefab"));
        }

        // The counter covers the current thread alone, so allocations on other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            factory.Recycle("Assets/Fx/Tree.prefab", factory.SpawnObject("Assets/Fx/Tree.prefab"));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
