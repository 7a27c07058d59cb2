/*
 * Pins down how ObjectPool hands out, takes back, limits and destroys objects, and how PoolManager
 * keeps one such pool per key. Creation goes through a callback, so an object may arrive during
 * the call, later or not at all; the tests cover these cases with small lambdas. Box is a plain
 * class with an Id that tells which creation made it, while SceneObject stands in where
 * destruction by the engine matters. The fields _made and _destroyed record what the pool's
 * functions did.
 */
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Pools;

public sealed class ObjectPoolTests : GameTestBase
{
    private sealed class Box
    {
        public Box(int id) => Id = id;

        public int Id { get; }
    }

    private int _made;
    private readonly List<int> _destroyed = new();

    /// <summary>
    /// Creation answers at once with Ids 1, 2, 3 and so on. Passing false leaves the function null,
    /// which is how a pool without creation or destruction is tested.
    /// </summary>
    private ObjectPool<Box> Pool(bool create = true, bool destroy = true) => new(
        create ? cb => cb(new Box(++_made)) : null,
        destroy ? b => _destroyed.Add(b.Id) : null);

    [Fact]
    public void Idle_objects_come_back_oldest_first_and_an_empty_pool_creates()
    {
        var pool = Pool();
        var a = pool.Get()!;
        var b = pool.Get()!;
        Assert.Equal((1, 2), (a.Id, b.Id));

        pool.Add(a);
        pool.Add(b);
        Assert.Same(a, pool.Get());
        Assert.Same(b, pool.Get());
        // Both idle boxes are out again, so the pool has to create, and the Id goes on to 3.
        Assert.Equal(3, pool.Get()!.Id);
    }

    [Fact]
    public void A_late_creation_makes_Get_return_null_and_drops_the_late_object_while_GetAsync_receives_it()
    {
        Action<Box?>? parked = null;
        // The creation function stores the callback and returns, so the test decides when the
        // object arrives.
        var pool = new ObjectPool<Box>(cb => parked = cb, null);

        Assert.Null(pool.Get());
        // Get has already answered null, so nobody waits for this box; it must not slip into the
        // pool either.
        parked!(new Box(7));
        Assert.Equal(0, pool.Count);

        Box? got = null;
        pool.GetAsync(b => got = b);
        Assert.Null(got);
        parked!(new Box(8));
        Assert.Equal(8, got!.Id);
    }

    [Fact]
    public void Without_a_creation_function_Get_and_GetAsync_give_null()
    {
        var pool = Pool(create: false);
        Assert.Null(pool.Get());
        var called = false;
        pool.GetAsync(b =>
        {
            called = true;
            Assert.Null(b);
        });
        // Without this flag the test would pass even if the callback never ran, since the null
        // check sits inside it.
        Assert.True(called);
    }

    [Fact]
    public void At_the_limit_a_given_back_object_is_destroyed_and_the_idle_ones_are_kept()
    {
        var pool = Pool();
        var boxes = new[] { pool.Get()!, pool.Get()!, pool.Get()! };
        pool.SetMaxLimit(2);
        foreach (var b in boxes)
        {
            pool.Add(b);
        }

        Assert.Equal(2, pool.Count);
        // Boxes 1 and 2 fill the limit of 2, so box 3, given back last, is the one destroyed.
        Assert.Equal(new[] { 3 }, _destroyed);

        // Lowering the limit trims nothing already held.
        pool.SetMaxLimit(1);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Clear_destroys_oldest_first_and_without_a_destroy_function_only_forgets()
    {
        var pool = Pool();
        pool.Add(new Box(10));
        pool.Add(new Box(11));
        pool.Clear();
        Assert.Equal(new[] { 10, 11 }, _destroyed);
        Assert.Equal(0, pool.Count);

        var quiet = Pool(destroy: false);
        quiet.Add(new Box(12));
        quiet.Clear();
        Assert.Equal(0, quiet.Count);
        // Both pools report to the same list, so its unchanged content shows that box 12 was
        // forgotten without a destroy call.
        Assert.Equal(new[] { 10, 11 }, _destroyed);
    }

    [Fact]
    public void Giving_an_object_back_twice_keeps_it_once_so_it_is_never_handed_out_twice()
    {
        var pool = Pool();
        var a = pool.Get()!;
        pool.Add(a);
        pool.Add(a);
        pool.Add(null);

        Assert.Equal(1, pool.Count);
        Assert.Contains(Warnings, w => w.Contains("given back twice"));
        Assert.Same(a, pool.Get());
        // The pool is empty after one Get, so this one creates a new box.
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void Destroyed_scene_objects_are_not_parked_and_those_destroyed_while_parked_are_skipped()
    {
        var made = 0;
        var pool = new ObjectPool<SceneObject>(cb => cb(new SceneObject("made" + ++made)), null);
        var dead = new SceneObject("dead");
        EngineObject.DestroyImmediate(dead);
        pool.Add(dead);
        Assert.Equal(0, pool.Count);

        var first = new SceneObject("first");
        var second = new SceneObject("second");
        pool.Add(first);
        pool.Add(second);
        // Second was parked after first, so Get has to pass over the dead one at the front to
        // reach it.
        EngineObject.DestroyImmediate(first);

        Assert.Same(second, pool.Get());
        Assert.Equal("made1", pool.Get()!.Name);
    }

    [Fact]
    public void A_throwing_creation_function_is_logged_and_gives_null()
    {
        var pool = new ObjectPool<Box>(_ => throw new InvalidOperationException("boom"), null);
        Assert.Null(pool.Get());
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Manager_pools_per_key_and_passes_the_key_to_its_functions()
    {
        var destroyed = new List<string>();
        // The Id is the key's length, so an entry such as "bbb3" shows that the destroy function
        // received both the right key and the right box.
        var manager = new PoolManager<string, Box>((k, cb) => cb(new Box(k.Length)), (k, b) => destroyed.Add(k + b.Id));
        var a = manager.Get("aa")!;
        var b = manager.Get("bbb")!;
        Assert.Equal((2, 3), (a.Id, b.Id));

        manager.Add("aa", a);
        manager.Add("bbb", b);
        Assert.False(manager.GetPool("bbb")!.Contains(a));
        Assert.Same(a, manager.Get("aa"));

        manager.Clear("bbb");
        manager.Clear("missing");
        Assert.Equal(new[] { "bbb3" }, destroyed);
        // Clear drops the pool itself along with its objects, which leaves one pool in the
        // manager.
        Assert.Null(manager.GetPool("bbb"));
        Assert.Equal(1, manager.PoolCount);

        manager.Add("aa", a);
        manager.ClearAll();
        Assert.Equal(new[] { "bbb3", "aa2" }, destroyed);
        Assert.Equal(0, manager.PoolCount);
    }

    [Fact]
    public void Manager_limit_applies_to_pools_made_afterwards_only()
    {
        var manager = new PoolManager<int, Box>((k, cb) => cb(new Box(k)), null);
        manager.Get(1);
        manager.SetMaxLimit(3);
        manager.Get(2);
        // Pool 1 was made by the first Get, before the limit was set, and keeps the unlimited
        // default.
        Assert.Equal(int.MaxValue, manager.GetPool(1)!.MaxLimit);
        Assert.Equal(3, manager.GetPool(2)!.MaxLimit);
    }

    [Fact]
    public void Manager_without_a_creation_function_makes_no_pool_on_Get_but_does_on_Add()
    {
        var manager = new PoolManager<string, Box>(null, null);
        Assert.Null(manager.Get("k"));
        // Starting from a real box makes the null below proof that the callback ran.
        Box? got = new Box(0);
        manager.GetAsync("k", b => got = b);
        Assert.Null(got);
        Assert.Equal(0, manager.PoolCount);

        var box = new Box(5);
        manager.Add("k", box);
        Assert.Equal(1, manager.PoolCount);
        Assert.Same(box, manager.Get("k"));
    }

    [Fact]
    public void Manager_functions_are_looked_up_at_each_call()
    {
        var manager = new PoolManager<string, Box>(null, null);
        manager.Add("k", new Box(1));
        // Takes the idle box out, so that the next Get has to call the creation function.
        manager.Get("k");

        // The pool exists already; the functions set now still reach it.
        manager.creatFun = (_, cb) => cb(new Box(9));
        var destroyed = new List<int>();
        manager.destroyFun = (_, b) => destroyed.Add(b.Id);
        Assert.Equal(9, manager.Get("k")!.Id);
        // Box 9 was handed out and is not in the pool, so box 4 is what Clear finds to destroy.
        manager.Add("k", new Box(4));
        manager.Clear("k");
        Assert.Equal(new[] { 4 }, destroyed);
    }
}
