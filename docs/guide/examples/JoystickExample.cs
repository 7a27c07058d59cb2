/*
 * Builds a stick with a ring and a knob inside it, then drives it with simulated touches on a
 * headless host. Each input is stamped with the current frame and takes effect through the Step
 * after it, so the log must be read after stepping.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Hosting;

namespace Tavo.Guide.Examples;

/// <summary>A finger held beside the UI anchors the stick, a long drag reports a clamped direction, and the lift lets go.</summary>
public static class JoystickExample
{
    public static List<string> Run(HeadlessHost host, Transform canvas)
    {
        var log = new List<string>();
        var stick = new SceneObject("Stick");
        stick.Transform.SetParent(canvas, false);
        var ring = new SceneObject("Ring");
        ring.Transform.SetParent(stick.Transform, false);
        var knob = new SceneObject("Knob");
        knob.Transform.SetParent(ring.Transform, false);
        // The parts and callbacks are assigned while the lifecycle is held, so the component does
        // not start half configured.
        using (host.Runtime.HoldLifecycle())
        {
            var js = stick.AddComponent<JoyStick>();
            (js.m_background, js.m_arrow, js.m_radius) = (ring.Transform, knob.Transform, 100f);
            js.onEnter = () => log.Add("enter");
            js.onMove = v => log.Add($"move {v.X:0.0} {v.Y:0.0}");
            js.onLeave = () => log.Add("leave");
        }

        host.Step(1);
        host.Input.Down(host.Frames, 0, new Vector2(200, 300));
        host.Step(3);
        log.Add($"ring shown {ring.ActiveSelf}");
        // The drag is (300, 400), 500 long and five times the radius of 100, so it must be
        // clamped.
        host.Input.Move(host.Frames, 0, new Vector2(500, 700));
        host.Step(1);
        log.Add($"knob at {knob.Transform.LocalPosition.X} {knob.Transform.LocalPosition.Y}");
        host.Input.Up(host.Frames, 0, new Vector2(500, 700));
        host.Step(1);
        log.Add($"ring shown {ring.ActiveSelf}");
        return log;
    }
}
