/*
 * Compares two ways of finding overlapping circles in one fixed scene. Setup builds the camera,
 * the grid and the colliders for a parameter pair, then runs both passes once. GridPass updates
 * the grid's regions, while AllPairs compares the projected circles directly; both work on the
 * same collider objects, and neither steps the host, so nothing moves between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>
/// One pool pass of the screen-space collision grid over 1,000 and 4,000 circles on a 540x960 screen, on
/// a 4x4 and an 8x8 grid, against testing every pair of the same circles with the same contact reports.
/// </summary>
[MemoryDiagnoser]
public class CollisionGridBenchmarks
{
    private HeadlessHost? _host;
    private ComColliderSystem? _system;
    private ComCollider[] _colliders = Array.Empty<ComCollider>();

    [Params(1000, 4000)]
    public int Colliders { get; set; }

    [Params(4, 8)]
    public int Grid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1, ScreenWidth = 540, ScreenHeight = 960 });
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 480f;
        _system = new SceneObject("Grid").AddComponent<ComColliderSystem>();
        _system.RanksCounts = new Vector2Int(Grid, Grid);
        _system.SetRegion();
        var rng = new Random(7);
        _colliders = new ComCollider[Colliders];
        for (var i = 0; i < Colliders; i++)
        {
            var o = new SceneObject("C" + i);
            // Positions spread over 540 by 960 units around the origin, the same numbers as the
            // screen size.
            o.Transform.Position = new Vector3((rng.NextSingle() * 540f) - 270f, (rng.NextSingle() * 960f) - 480f, 10f);
            var c = o.AddComponent<ComCollider>();
            c.radius = 6f;
            // The host is not stepped here, so the projection is asked for by hand.
            c.Project();
            _colliders[i] = c;
        }

        // Warm: every contact list exists and holds its partners.
        GridPass();
        AllPairs();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void GridPass()
    {
        var regions = _system!.ComRegions!;
        for (var i = 0; i < regions.Count; i++)
        {
            regions[i].Update();
        }
    }

    [Benchmark(Baseline = true)]
    public void AllPairs()
    {
        var all = _colliders;
        for (var a = 0; a < all.Length; a++)
        {
            var ca = all[a];
            for (var b = 0; b < all.Length; b++)
            {
                var cb = all[b];
                // The test is strict: with two projected radii of 6, a distance of 11.9 is a
                // contact and 12 is not. Ordered pairs are visited, so an overlap is met twice and
                // makes four reports.
                if (b != a && Vector2.Distance(ca.coliderCenterPos, cb.coliderCenterPos) < ca.perspectiveRadius + cb.perspectiveRadius)
                {
                    ca.CheckOutCollider(cb);
                    cb.CheckOutCollider(ca);
                }
            }
        }
    }
}
