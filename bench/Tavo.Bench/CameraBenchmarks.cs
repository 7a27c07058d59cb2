/*
 * Round-trips points through one camera and sums the results. Setup creates the host before the
 * scene objects and fills the points from a constant seed, so runs see the same data. RoundTrips
 * looks the camera up through Camera.Main, which relies on the tag given in Setup, and returns the
 * sum so the work cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;

namespace Tavo.Bench;

/// <summary>The per-frame camera work of screen-space widgets: project 1,000 points to the screen and back, cast 100 pointer rays.</summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    private readonly Vector3[] _points = new Vector3[1000];
    private HeadlessHost? _host;
    private Camera? _camera;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0f, 12f, -10f);
        _camera.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        var rng = new Random(1);
        for (var i = 0; i < _points.Length; i++)
        {
            // x and z span about -10 to 10 and y 0 to 3; a draw of 0.75 gives x = 5.
            _points[i] = new Vector3((rng.NextSingle() * 20f) - 10f, rng.NextSingle() * 3f, (rng.NextSingle() * 20f) - 10f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public float RoundTrips()
    {
        var cam = Camera.Main!;
        var sum = 0f;
        foreach (var p in _points)
        {
            var s = cam.WorldToScreenPoint(p);
            sum += cam.ScreenToWorldPoint(s).X;
        }

        for (var i = 0; i < 100; i++)
        {
            // The rays walk a diagonal from (0, 0) to (495, 891).
            Ray r = cam.ScreenPointToRay(new Vector2(i * 5f, i * 9f));
            sum += r.Direction.Y;
        }

        return sum;
    }
}
