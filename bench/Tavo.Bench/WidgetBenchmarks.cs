/*
 * Times whole host frames for three kinds of widget, each with a scene of its own built by a
 * targeted setup. Every setup follows the same order: Begin creates the host and two cameras,
 * Canvas makes the UI root, the widgets are added, and Warm runs 30 frames. The benchmarks then
 * only step the host, except HudFollow, which moves its targets first. The animations are given
 * long spans so that they are still running while frames are measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

namespace Tavo.Bench;

/// <summary>
/// Whole headless frames of the per-frame widgets: 200 HUD labels following moving targets, 100 sprite
/// numbers rolling, and 60 coins in flight. Each should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private HeadlessHost? _host;
    /// <summary>
    /// Filled only by SetupHud and moved by HudFollow.
    /// </summary>
    private readonly List<Transform> _targets = new();

    [GlobalSetup(Target = nameof(HudFollow))]
    public void SetupHud()
    {
        var (world, pixel) = Begin();
        var canvas = Canvas();
        for (var i = 0; i < 200; i++)
        {
            var target = new SceneObject("Target" + i).Transform;
            // Twenty targets to a row, ten rows: target 45 stands at x = -5, y = 2.
            target.Position = new Vector3((i % 20) - 10f, i / 20, 5f);
            _targets.Add(target);
            var label = new SceneObject("Label" + i);
            label.Transform.SetParent(canvas.Transform, false);
            label.AddComponent<RectTransform>();
            HUDMgr.Instance.Add("k" + i, world, target, pixel, label.Transform);
        }

        Warm();
    }

    [GlobalSetup(Target = nameof(RollingNumbers))]
    public void SetupNumbers()
    {
        Begin();
        var canvas = Canvas();
        // The 64 bytes are 4 × 4 pixels at four bytes each. One sprite serves all ten digits of
        // every number.
        var digits = new Sprite(new Texture(4, 4, new byte[64]), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject("Number" + i);
            o.Transform.SetParent(canvas.Transform, false);
            o.AddComponent<RectTransform>();
            var font = o.AddComponent<NumFont>();
            for (var d = 0; d < 10; d++)
            {
                font.SetSprite(d.ToString(System.Globalization.CultureInfo.InvariantCulture), digits);
            }

            var n = o.AddComponent<UINumberX>();
            n.font = font;
            // Eight digits, the same count as the 90000000 that the roll below is given.
            n.Value = 99999999;
            var gun = o.AddComponent<UINumGun>();
            gun.num = n;
            gun.SetData(0, 90000000, 1e6f);
            gun.GunDong();
        }

        Warm();
    }

    [GlobalSetup(Target = nameof(CoinsInFlight))]
    public void SetupCoins()
    {
        var (_, pixel) = Begin();
        var canvas = Canvas();
        var o = new SceneObject("FlyGold");
        o.Transform.SetParent(canvas.Transform, false);
        o.AddComponent<RectTransform>();
        var fly = o.AddComponent<FlyGold>();
        fly.m_Camera = pixel;
        // Long times, so that the 60 coins are still flying after the warm-up and during the
        // measured frames.
        fly.time = 1e5f;
        fly.time1 = 1e5f;
        fly.posAc = EaseCurve.EaseInOut();
        fly.offsetAc = EaseCurve.Linear(0f, 0f, 1f, 0f);
        FlyGold.Play(new Vector3(100f, 100f, 0f), new Vector3(400f, 800f, 0f), 60, FlyGold.ItemType.jin_gold);
        Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void HudFollow()
    {
        // A small shift each frame keeps the targets really moving, so the labels do not follow a
        // still scene. Position is read and set as a whole because the shift is to Z alone.
        for (var i = 0; i < _targets.Count; i++)
        {
            var p = _targets[i].Position;
            _targets[i].Position = new Vector3(p.X, p.Y, p.Z + 0.001f);
        }

        _host!.Step(1);
    }

    [Benchmark]
    public void RollingNumbers() => _host!.Step(1);

    [Benchmark]
    public void CoinsInFlight() => _host!.Step(1);

    /// <summary>
    /// Has to run first in each setup, since it creates the host that Warm and the benchmarks step.
    /// SetupHud uses both cameras, SetupCoins only the pixel one, and SetupNumbers neither.
    /// </summary>
    private (Camera World, Camera Pixel) Begin()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var world = new SceneObject("World").AddComponent<Camera>();
        world.Transform.Position = new Vector3(0f, 5f, -10f);
        var pixel = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        pixel.Orthographic = true;
        pixel.OrthographicSize = 480f;
        // Centred on (270, 480), the middle of a 540 × 960 area, so that world units can stand for
        // pixels.
        pixel.Transform.Position = new Vector3(270f, 480f, -100f);
        return (world, pixel);
    }

    private static SceneObject Canvas()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Runs first-use work, such as layout and buffer growth, before timing starts.
    /// </summary>
    private void Warm() => _host!.Step(30);
}
