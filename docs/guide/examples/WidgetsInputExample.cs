using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.UI;

namespace Tavo.Guide.Examples;

/// <summary>A press on the volume slider sets the value under the finger; an invisible area relays its taps to plain code.</summary>
public static class WidgetsInputExample
{
    // A 200 x 40 slider at the centre of a 540 x 960 screen spans x 170..370.
    public static List<string> Run(HeadlessHost host, Transform screen)
    {
        var log = new List<string>();
        var volume = new SceneObject("Volume");
        volume.Transform.SetParent(screen, false);
        volume.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 40f);
        volume.AddComponent<Image>();
        var slider = volume.AddComponent<Slider>();
        slider.onValueChanged += v => log.Add($"volume {v}");
        slider.onRelease += v => log.Add($"sample at {v}");

        var area = new SceneObject("TapArea");
        area.Transform.SetParent(screen, false);
        var rect = area.AddComponent<RectTransform>();
        (rect.AnchoredPosition, rect.SizeDelta) = (new Vector2(0f, 300f), new Vector2(540f, 200f));
        area.AddComponent<Empty4Raycast>();
        Event_OnEngineEvent.Add(area).OnPointerClickEvent += e => log.Add($"tap at {e.Position.X} {e.Position.Y}");
        host.Step(1);

        host.Input.Tap(host.Frames, new Vector2(320f, 480f));
        host.Input.Tap(host.Frames + 3, new Vector2(100f, 780f));
        host.Input.Tap(host.Frames + 6, new Vector2(100f, 100f));
        host.Step(9);
        slider.Value = float.NaN;
        log.Add($"still {slider.Value}");
        return log;
    }
}
