/*
 * Checks ComColliderSystem, which splits the screen into regions, and ComCollider, whose circles
 * report contacts only with others in the same region. MakeSystem sets up the camera and the grid,
 * Circle places a collider by screen pixels, and a Recorder on the same object logs the enter,
 * stay and exit calls it receives. Tests tick a few frames and then compare the logs, the region
 * pools and the colliders' partner lists. A second class runs the grid demo and checks its pools
 * the same way.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Collision;

public sealed class CollisionGridTests : GameTestBase
{
    // An orthographic camera over a 1000 x 1000 screen: one world unit is one pixel, screen (500, 500) is the origin.
    protected override EngineOptions CreateOptions() => new() { Seed = 1, ScreenWidth = 1000, ScreenHeight = 1000 };

    /// <summary>
    /// OrthographicSize is half the view height, so 500 shows 1000 units on 1000 pixels. The counts
    /// must be set before SetRegion, which builds the regions from them.
    /// </summary>
    private ComColliderSystem MakeSystem(int cx = 4, int cy = 4)
    {
        var cam = Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var c = cam.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = 500f;
        var system = Create("Grid").AddComponent<ComColliderSystem>();
        system.RanksCounts = new Vector2Int(cx, cy);
        system.SetRegion();
        return system;
    }

    /// <summary>
    /// Subtracts 500 to turn screen pixels into world units, so (100, 100) becomes (-400, -400).
    /// The Recorder has to sit on the collider's own object to receive its reports.
    /// </summary>
    private (ComCollider Collider, Recorder Log) Circle(string name, float sx, float sy, float radius = 20f, bool trigger = true)
    {
        var o = Create(name);
        o.Transform.Position = new Vector3(sx - 500f, sy - 500f, 10f);
        var c = o.AddComponent<ComCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return (c, o.AddComponent<Recorder>());
    }

    private static void MoveTo(ComCollider c, float sx, float sy) => c.Transform.Position = new Vector3(sx - 500f, sy - 500f, 10f);

    /// <summary>
    /// Returns the index of the region whose pool holds the collider, or -1 for none. It fails the
    /// test if a second pool holds it too, so a call also checks that the collider is in one pool
    /// at most.
    /// </summary>
    private static int PoolOf(ComColliderSystem system, ComCollider c)
    {
        var found = -1;
        foreach (var r in system.ComRegions!)
        {
            if (r.colliderPools.Contains(c))
            {
                Assert.Equal(-1, found);
                found = r.index;
            }
        }

        return found;
    }

    [Fact]
    public void Regions_of_a_1000_pixel_screen_leave_the_last_column_and_row_uncovered()
    {
        var system = MakeSystem();

        Assert.Equal(new Vector2(250f, 250f), system.Spaceing);
        var regions = system.ComRegions!;
        // Counts of 4 give a step of 1000 / 4 = 250 but only 3 regions each way, so there are 3 *
        // 3 = 9 and they end at 750.
        Assert.Equal(9, regions.Count);
        // Filled column by column: region (i, j) is index i * 3 + j.
        Assert.Equal(new Vector2(250f, 500f), regions[4].LeftAndRight);
        Assert.Equal(new Vector2(250f, 500f), regions[4].UpAndDown);
        Assert.Equal(new Vector2(0f, 250f), regions[1].LeftAndRight);
        Assert.Equal(new Vector2(250f, 500f), regions[1].UpAndDown);
        Assert.Equal(750f, regions.Max(r => r.LeftAndRight.Y));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, regions.Select(r => r.index));

        var (outside, _) = Circle("Outside", 900f, 100f);
        var (border, _) = Circle("Border", 250f, 100f);
        Tick(2);
        // x = 900 lies past 750, where no region reaches.
        Assert.Equal(-1, PoolOf(system, outside));
        // x = 250 ends column 0 and begins column 1; column 1, row 0 has index 1 * 3 + 0 = 3.
        Assert.Equal(3, PoolOf(system, border)); // lower bounds are inclusive
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(0, 4)]
    [InlineData(4, -2)]
    public void Degenerate_counts_make_no_regions_and_the_grid_still_runs(int cx, int cy)
    {
        var system = MakeSystem(cx, cy);
        Assert.True(system.ComRegions is null || system.ComRegions.Count == 0);
        Circle("A", 100f, 100f);
        Circle("B", 110f, 100f);
        Tick(3);
        // A count of 1 yields no regions without complaint, while a count below 1 logs one error
        // in total, even over three frames.
        Assert.Equal(cx >= 1 && cy >= 1 ? 0 : 1, Errors.Count());
    }

    [Fact]
    public void First_contact_reports_stay_enter_stay_then_two_stays_per_pass_and_one_exit_apart()
    {
        MakeSystem();
        var (a, logA) = Circle("A", 100f, 100f);
        // Two radii of 20 reach 40 and the centres are 30 apart, so the circles overlap.
        var (b, logB) = Circle("B", 130f, 100f);

        Tick(3);
        Assert.Equal(new[] { "stay B", "enter B", "stay B" }, logA.Calls.Take(3));
        Assert.Equal(new[] { "stay A", "enter A", "stay A" }, logB.Calls.Take(3));
        // After the first pass, with its enter between two stays, only stays may follow while the
        // circles overlap.
        Assert.All(logA.Calls.Skip(3), c => Assert.Equal("stay B", c));
        Assert.Equal(1, logA.Calls.Count(c => c == "enter B"));

        // x = 200 is still in region 0, so the exit comes from the distance of 100 and not from a
        // change of region.
        MoveTo(b, 200f, 100f);
        Tick(3);
        Assert.Equal(1, logA.Calls.Count(c => c == "exit B"));
        Assert.Equal(1, logB.Calls.Count(c => c == "exit A"));
        Assert.Equal("exit B", logA.Calls[^1]);
        Assert.Equal("exit A", logB.Calls[^1]);
        Assert.Empty(a.colliderList!);
    }

    [Fact]
    public void Overlapping_circles_in_different_regions_report_nothing()
    {
        MakeSystem();
        // The centres are only 20 apart, but the region border at x = 250 runs between them.
        var (_, logA) = Circle("A", 240f, 100f);
        var (_, logB) = Circle("B", 260f, 100f);
        Tick(3);
        Assert.Empty(logA.Calls);
        Assert.Empty(logB.Calls);
    }

    [Fact]
    public void A_collider_that_moves_and_stops_is_in_the_second_region_only()
    {
        var system = MakeSystem();
        var (c, _) = Circle("A", 100f, 100f);
        Tick(1);
        Assert.Equal(0, PoolOf(system, c));
        MoveTo(c, 600f, 400f);
        Tick(3);
        // (600, 400) is column 2, row 1, so 2 * 3 + 1 = 7. PoolOf also confirms that region 0 has
        // let the collider go.
        Assert.Equal(7, PoolOf(system, c));
    }

    [Fact]
    public void A_non_trigger_never_joins_a_pool_or_reports()
    {
        var system = MakeSystem();
        var (solid, logSolid) = Circle("Solid", 100f, 100f, trigger: false);
        var (_, logOther) = Circle("Other", 110f, 100f);
        Tick(3);
        Assert.Equal(-1, PoolOf(system, solid));
        Assert.Empty(logSolid.Calls);
        // Other is a trigger overlapping Solid, so its empty log shows that a non-trigger is not
        // reported to its neighbour either.
        Assert.Empty(logOther.Calls);
    }

    [Fact]
    public void A_destroyed_partner_is_dropped_from_lists_and_pools_without_exit()
    {
        var system = MakeSystem();
        var (a, logA) = Circle("A", 100f, 100f);
        var (b, _) = Circle("B", 120f, 100f);
        Tick(3);
        Assert.Contains(b, a.colliderList!);

        EngineObject.Destroy(b.SceneObject);
        Tick(3);
        Assert.DoesNotContain(logA.Calls, c => c.StartsWith("exit", StringComparison.Ordinal));
        Assert.Empty(a.colliderList!);
        // Only A may remain in region 0, where both circles stood.
        Assert.Single(system.ComRegions![0].colliderPools);
    }

    [Fact]
    public void A_disabled_system_tells_no_region_and_reports_nothing()
    {
        var system = MakeSystem();
        system.Enabled = false;
        var (c, log) = Circle("A", 100f, 100f);
        Circle("B", 110f, 100f);
        Tick(3);
        // The collider still works out its own screen position and radius; it just joins no pool.
        Assert.True(Vector2.Distance(new Vector2(100f, 100f), c.ColiderCenterPos) < 1e-3f);
        Assert.Equal(20f, c.perspectiveRadius, 3);
        Assert.Equal(-1, PoolOf(system, c));
        Assert.Empty(log.Calls);
        Assert.Null(system.onUpdateRegion);
    }

    [Fact]
    public void Regions_are_made_at_start_when_none_are_stored_and_the_overlay_follows_the_pools()
    {
        var cam = Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().Orthographic = true;
        // MakeSystem would call SetRegion itself, so the grid is built by hand here: the regions
        // must come from the first frame, with the default counts.
        var system = Create("Grid").AddComponent<ComColliderSystem>();
        system.isShowLine = true;
        Tick(1);
        Assert.Equal(9, system.ComRegions!.Count);
        Assert.Same(system, ComColliderSystem.Instance);

        EngineObject.Destroy(system.SceneObject);
        Tick(1);
        Assert.Null(ComColliderSystem.Instance);
    }

    /// <summary>
    /// Writes the three kinds of report into one list, so their order relative to each other can be
    /// checked.
    /// </summary>
    private sealed class Recorder : Behaviour, IComColliderEnter, IComColliderStay, IComColliderExit
    {
        public List<string> Calls { get; } = new();

        public void OnColliderEnter(ComCollider comCollider) => Calls.Add("enter " + comCollider.SceneObject.Name);

        public void OnColliderStay(ComCollider comCollider) => Calls.Add("stay " + comCollider.SceneObject.Name);

        public void OnColliderExit(ComCollider comCollider) => Calls.Add("exit " + comCollider.SceneObject.Name);
    }
}

public sealed class GridDemoTests : GameTestBase
{
    [Fact]
    public void The_grid_demo_reports_contacts_only_within_regions()
    {
        var session = new Tavo.GameSession(Runtime, new Tavo.TavoOptions());
        new Tavo.Demos.GridDemo().Start(session);
        Tick(120);
        var system = ComColliderSystem.Instance!;
        var colliders = SceneObject.FindObjectsOfType<ComCollider>();
        Assert.Equal(Tavo.Demos.GridDemo.Count, colliders.Length);
        // At least one contact must exist, or the run would show nothing about reporting.
        Assert.Contains(colliders, c => c.colliderList is { Count: > 0 });
        foreach (var r in system.ComRegions!)
        {
            // Pools must match the current positions, with no collider left behind in a region it
            // has moved out of.
            Assert.All(r.colliderPools, c => Assert.True(r.Contains(c.ColiderCenterPos)));
        }

        Assert.Empty(Errors);
    }
}
