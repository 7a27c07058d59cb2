using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Rendering;

/// <summary>
/// The debug lines and spheres of one frame: recorded while <see cref="Enabled"/>, drawn by the window's
/// renderer over the main camera's picture and kept until the next frame starts, so a headless run (and a
/// test) can read what a frame drew. Off, every call returns at once; on, the lists are reused, so a steady
/// frame allocates nothing either way. Shapes that are not finite are dropped.
/// </summary>
public sealed class DebugShapes
{
    /// <summary>Segments of a sphere's wire circles.</summary>
    public const int SphereSegments = 24;

    private readonly List<DebugLine> _lines = new(64);
    private readonly List<DebugSphere> _spheres = new(8);

    /// <summary>Whether shapes are recorded and the behaviours' OnDrawGizmos hooks run.</summary>
    public bool Enabled { get; set; }

    /// <summary>The lines recorded since this frame started (circles are lines too).</summary>
    public IReadOnlyList<DebugLine> Lines => _lines;

    /// <summary>The spheres recorded since this frame started.</summary>
    public IReadOnlyList<DebugSphere> Spheres => _spheres;

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        if (!Enabled || !Finite(from) || !Finite(to))
        {
            return;
        }

        _lines.Add(new DebugLine(from, to, color));
    }

    /// <summary>
    /// A circle of <paramref name="segments"/> lines around <paramref name="normal"/>; fewer than 3 segments, a
    /// zero normal or a radius that is not positive and finite draw nothing.
    /// </summary>
    public void Circle(Vector3 center, Vector3 normal, float radius, Color color, int segments = 32)
    {
        if (!Enabled || segments < 3 || !(radius > 0f) || !float.IsFinite(radius) || !Finite(center) || !Finite(normal) || normal.LengthSquared() < 1e-12f)
        {
            return;
        }

        var n = Vector3.Normalize(normal);
        // Any axis not along the normal gives the circle's plane.
        var helper = MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, n)) * radius;
        var v = Vector3.Cross(n, u);
        var first = center + u;
        var previous = first;
        for (var i = 1; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            // The last edge ends exactly where the first began.
            var next = i == segments ? first : center + (u * MathF.Cos(a)) + (v * MathF.Sin(a));
            _lines.Add(new DebugLine(previous, next, color));
            previous = next;
        }
    }

    /// <summary>A sphere; a radius that is not positive and finite draws nothing.</summary>
    public void Sphere(Vector3 center, float radius, Color color)
    {
        if (!Enabled || !(radius > 0f) || !float.IsFinite(radius) || !Finite(center))
        {
            return;
        }

        _spheres.Add(new DebugSphere(center, radius, color));
    }

    internal void Clear()
    {
        _lines.Clear();
        _spheres.Clear();
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
