/*
 * Pins down when the engine calls behaviour hooks, and how activation, enabling, destruction,
 * scene unloading and lookup affect them. Probe behaviours write each hook call to one shared
 * static journal, and the tests compare that journal with the expected order after stepping frames
 * with Tick. Creating a probe goes through a lifecycle hold, so that its tag is set before its
 * first hook writes an entry.
 */
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// Static so that probes, which the engine constructs, can reach it without a reference to the
    /// test. The constructor empties it because xUnit builds a new instance of the class for each
    /// test while static state lives on.
    /// </summary>
    private static readonly List<string> Journal = new();

    private sealed class Probe : Behaviour
    {
        public string Tag2 = "?";

        protected override void Awake() => Journal.Add($"{Tag2}.Awake");

        protected override void OnEnable() => Journal.Add($"{Tag2}.OnEnable");

        protected override void Start() => Journal.Add($"{Tag2}.Start");

        protected override void FixedUpdate() => Journal.Add($"{Tag2}.FixedUpdate");

        protected override void Update() => Journal.Add($"{Tag2}.Update");

        protected override void LateUpdate() => Journal.Add($"{Tag2}.LateUpdate");

        protected override void OnDisable() => Journal.Add($"{Tag2}.OnDisable");

        protected override void OnDestroy() => Journal.Add($"{Tag2}.OnDestroy");
    }

    public LifecycleTests() => Journal.Clear();

    /// <summary>
    /// The hold delays Awake and OnEnable until this method returns; without it they would be
    /// journalled as "?.Awake" and "?.OnEnable". Inside a caller's own hold, the hooks wait until
    /// that outer hold is released too.
    /// </summary>
    private static Probe Add(SceneObject o, string tag)
    {
        using var hold = EngineRuntime.Current!.HoldLifecycle();
        var p = o.AddComponent<Probe>();
        p.Tag2 = tag;
        return p;
    }

    [Fact]
    public void Hooks_run_in_lifecycle_order_and_destroy_is_deferred_to_the_end_of_the_frame()
    {
        var o = Create("A");
        Add(o, "a");
        // Awake and OnEnable need no frame: they have run by the time the hold is released. Start
        // waits for the first Tick.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Journal);

        Journal.Clear();
        Tick();
        // 1/60 s frames: the first frame has no physics step yet (0.0167 < 0.02).
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Journal);

        Journal.Clear();
        // The second frame brings the accumulated time to 0.033 s, which covers one 0.02 s step,
        // and FixedUpdate comes before Update.
        Tick();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Journal);

        Journal.Clear();
        // Destroy only marks the object. It stays alive, gets one more full frame of updates, and
        // then receives OnDisable and OnDestroy.
        EngineObject.Destroy(o);
        Assert.True(o.IsAlive);
        Assert.Empty(Journal);
        Tick();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Journal.Where(j => !j.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.False(o.IsAlive);
        // The variable still holds a reference, so this passes through an overloaded equality that
        // treats a destroyed object as null.
        Assert.True(o == null);
        Assert.Null(SceneObject.Find("A"));
    }

    [Fact]
    public void Start_runs_root_first_then_depth_first_in_hierarchy_order()
    {
        using (Runtime.HoldLifecycle())
        {
            var root = Create("root");
            var c1 = Create("c1", root);
            var c1a = Create("c1a", c1);
            var c2 = Create("c2", root);
            Add(root, "root");
            Add(c1, "c1");
            Add(c1a, "c1a");
            Add(c2, "c2");
            Assert.Empty(Journal);
        }

        // Awake and OnEnable run as a pair for each object, not as one pass of Awake followed by
        // one of OnEnable. The child c1a comes before c2, so a subtree is finished before the next
        // sibling.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "c1.Awake", "c1.OnEnable", "c1a.Awake", "c1a.OnEnable", "c2.Awake", "c2.OnEnable" }, Journal);
        Journal.Clear();
        Tick();
        Assert.Equal(new[] { "root.Start", "c1.Start", "c1a.Start", "c2.Start" }, Journal.Where(j => j.EndsWith("Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Inactive_objects_defer_awake_and_deactivation_disables_the_subtree()
    {
        var parent = Create("p");
        var child = Create("c", parent);
        parent.SetActive(false);
        // The child itself was not switched off; its inactive parent alone is enough to hold back
        // Awake after the hold ends.
        Add(child, "c");
        Assert.Empty(Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("c"));

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Journal);

        Journal.Clear();
        // Deactivation happens before any frame has run, so the pending Start must be dropped and
        // not just delayed to the next Tick.
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Journal);
        Tick();
        Assert.DoesNotContain("c.Start", Journal);
        Assert.DoesNotContain("c.Update", Journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_awake_but_no_start_until_enabled()
    {
        var o = Create("o");
        Probe p;
        // Enabled has to be cleared under the hold, or OnEnable would already have run on adding
        // the component.
        using (Runtime.HoldLifecycle())
        {
            p = o.AddComponent<Probe>();
            p.Tag2 = "p";
            p.Enabled = false;
        }

        Tick(2);
        Assert.Equal(new[] { "p.Awake" }, Journal);
        p.Enabled = true;
        Tick();
        // Only the first three entries matter here, since update hooks follow Start in the same
        // frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start" }, Journal.Take(3));
    }

    [Fact]
    public void Destroy_after_delay_uses_game_time_and_a_hook_exception_does_not_stop_the_frame()
    {
        var o = Create("late");
        EngineObject.Destroy(o, 0.5f);
        // At 1/60 s a frame, 29 frames make 0.483 s and 31 make 0.517 s, so the 0.5 s deadline
        // falls between the two checks with room for rounding.
        Tick(29);
        Assert.True(o.IsAlive);
        Tick(2);
        Assert.False(o.IsAlive);

        // The thrower is created first, so the later object's Update shows that the frame went on
        // past the exception.
        var thrower = Create("thrower").AddComponent<Thrower>();
        var after = Create("after");
        Add(after, "after");
        Tick();
        Assert.Contains("after.Update", Journal);
        Assert.Contains(Logs, l => l.Text.Contains("boom", StringComparison.Ordinal));
        Assert.True(thrower.IsAlive);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Objects_marked_to_survive_keep_living_across_a_scene_unload()
    {
        var keep = Create("keep");
        var child = Create("child", keep);
        // Only the child is marked, yet its parent must survive as well. The unload takes effect
        // at once, with no Tick needed before the unmarked object is dead.
        EngineObject.DontDestroyOnLoad(child);
        var drop = Create("drop");
        Runtime.UnloadScene("Next");
        Assert.True(keep.IsAlive);
        Assert.True(child.IsAlive);
        Assert.False(drop.IsAlive);
        Assert.Equal("Next", Runtime.Scene.Name);
    }

    [Fact]
    public void Find_by_name_path_and_type_sees_only_active_objects()
    {
        var ui = Create("Canvas");
        var main = Create("Main", ui);
        main.AddComponent<Thrower>().Enabled = false;
        Assert.Same(main, SceneObject.Find("Main"));
        Assert.Same(main, SceneObject.Find("Canvas/Main"));
        Assert.Null(SceneObject.Find("Canvas/Nope"));
        // The behaviour is disabled but still found: lookup depends on the object being active in
        // the hierarchy, not on Enabled.
        Assert.NotNull(SceneObject.FindObjectOfType<Thrower>());
        ui.SetActive(false);
        Assert.Null(SceneObject.Find("Main"));
        Assert.Null(SceneObject.FindObjectOfType<Thrower>());
        Assert.NotNull(SceneObject.FindObjectOfType<Thrower>(includeInactive: true));
    }
}
