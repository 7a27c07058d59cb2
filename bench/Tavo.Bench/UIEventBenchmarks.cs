using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Bench;

/// <summary>The UI pass of one frame (fit, order, ray cast, deliver) over 500 images with a finger dragging across them.</summary>
[MemoryDiagnoser]
public class UIEventBenchmarks
{
    private HeadlessHost? _host;
    private UISystem? _ui;
    private int _frame;

    [Params(500)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // Rows of panels, each with a few children, like a screen of list items.
        for (var i = 0; i < Elements; i++)
        {
            var o = new SceneObject("e" + i);
            o.Transform.SetParent(canvas.Transform, false);
            var rt = o.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(60, 40);
            rt.AnchoredPosition = new Vector2(((i % 8) * 64) - 240, ((i / 8) * 14) - 440);
            o.AddComponent<Image>();
            if (i % 10 == 0)
            {
                o.AddComponent<Button>();
            }
        }

        _host.Input.Down(1, 0, new Vector2(270, 480));
        _host.Step(3);
        _ui = UISystem.Current;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void EventPass()
    {
        // A held finger moving a pixel per frame: ray cast, enter/exit and drag checks every pass.
        _frame++;
        _host!.Runtime.Input.FingerMove(0, new Vector2(270 + (_frame & 63), 480));
        _ui!.FrameStart();
    }
}
