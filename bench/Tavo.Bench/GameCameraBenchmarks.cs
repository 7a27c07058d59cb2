using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Rendering;
using Tavo.Engine.UI;

namespace Tavo.Bench;

/// <summary>
/// One headless frame with the game's camera behaviours at work: the follow camera chasing a moving
/// player, a pinned target, a world canvas stretched over the view and a sized backdrop (against an
/// empty frame as the baseline).
/// </summary>
[MemoryDiagnoser]
public class GameCameraBenchmarks
{
    private HeadlessHost? _host;
    private Transform? _player;
    private float _angle;

    [Params(false, true)]
    public bool Loaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        if (Loaded)
        {
            var player = new SceneObject("Player").AddComponent<PlayerCtrl>();
            _player = player.Transform;
            var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            var cam = camObj.AddComponent<Camera>();
            camObj.AddComponent<CameraFollow>();

            var pin = new SceneObject("Pin").AddComponent<PlayerCamera>();
            pin.m_camera = cam;
            pin.target = new SceneObject("Target").Transform;
            pin.yRange = 0.5f;

            var canvas = new SceneObject("WorldCanvas");
            canvas.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
            canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
            canvas.AddComponent<FullScreenWorldCanvas>();

            var quad = new SceneObject("Backdrop");
            quad.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
            var bg = quad.AddComponent<Camera3DBG>();
            bg.m_camera = cam;
            bg.meshRenderer = quad.AddComponent<MeshRenderer>();
        }

        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (_player is not null)
        {
            // The player keeps walking in a circle so that every frame has work to do.
            _angle += 0.01f;
            _player.Position = new Vector3(MathF.Cos(_angle) * 5f, 0f, MathF.Sin(_angle) * 5f);
        }

        _host!.Step();
    }
}
