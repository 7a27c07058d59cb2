using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Rendering;

/// <summary>
/// Debug drawing on the running engine (<see cref="EngineRuntime.DebugShapes"/>): lines, circles and spheres
/// in world space for this frame, and the behaviours' <c>OnDrawGizmos</c> hooks. Off unless asked (the
/// engine option, the window's F3 key, or <see cref="Enabled"/>); off, or without an engine, calls do nothing.
/// </summary>
public static class DebugDraw
{
    /// <summary>Whether debug drawing is on; setting it without an engine does nothing.</summary>
    public static bool Enabled
    {
        get => EngineRuntime.Current?.DebugShapes.Enabled ?? false;
        set
        {
            if (EngineRuntime.Current is { } runtime)
            {
                runtime.DebugShapes.Enabled = value;
            }
        }
    }

    public static void Line(Vector3 from, Vector3 to, Color color) => EngineRuntime.Current?.DebugShapes.Line(from, to, color);

    /// <summary>A circle of <paramref name="segments"/> lines in the plane whose normal is <paramref name="normal"/>.</summary>
    public static void Circle(Vector3 center, Vector3 normal, float radius, Color color, int segments = 32) =>
        EngineRuntime.Current?.DebugShapes.Circle(center, normal, radius, color, segments);

    public static void Sphere(Vector3 center, float radius, Color color) => EngineRuntime.Current?.DebugShapes.Sphere(center, radius, color);
}
