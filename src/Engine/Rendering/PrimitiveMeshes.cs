/*
 * Builds the engine's built-in shapes on first request and hands out the same instance afterwards.
 * Get checks the range and the cache, and on a miss calls Make under a lock; Make fills a fresh
 * Builder and passes its lists to Mesh.Build. Positions, normals and UVs are joined by index and
 * triangles are index triples, so vertices must be added before the triangles that use them. Shape
 * methods append, which lets a cylinder be one tube plus two caps.
 */
using System.Numerics;

namespace Tavo.Engine.Rendering;

/// <summary>The built-in meshes, made once per process and shared by every mesh filter.</summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Steps around the y axis. Rows of Rounded and Tube hold Segments + 1 = 25 vertices: the last
    /// repeats the first position with u = 1 instead of 0, so the texture does not run backwards
    /// across the seam.
    /// </summary>
    private const int Segments = 24;
    /// <summary>
    /// Steps from pole to pole, 180 / 16 = 11.25 degrees each. Rounded splits at Rings / 2, so the
    /// number must stay even for a ring to fall on the equator.
    /// </summary>
    private const int Rings = 16;
    /// <summary>
    /// Indexed by the enum's number: slot 0 stays null and Quad = 7 takes the last. A new shape
    /// needs a larger array, a wider range test in Get and a case in Make.
    /// </summary>
    private static readonly Mesh?[] _cache = new Mesh?[8];
    private static readonly object _cacheLock = new();

    public static Mesh? Get(PrimitiveType type)
    {
        // Numbers outside the enum, such as a cast 8, would overrun the cache below.
        if (type is <= PrimitiveType.None or > PrimitiveType.Quad)
        {
            return null;
        }

        var i = (int)type;
        var mesh = Volatile.Read(ref _cache[i]);
        if (mesh is not null)
        {
            return mesh;
        }

        // Built at most once even when tests on several threads ask together.
        lock (_cacheLock)
        {
            // The slot is read again because another thread may have filled it while this one
            // waited. If Make throws, it stays null and the next call tries again.
            return _cache[i] ??= Make(type);
        }
    }

    private static Mesh Make(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Box:
                b.Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.5f, 1f);
                b.Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, 0.5f, 1f);
                b.Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0.5f, 1f);
                b.Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 1f);
                b.Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0.5f, 1f);
                b.Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 0.5f, 1f);
                break;
            case PrimitiveType.Sphere:
                b.Rounded(0.5f, 0f);
                break;
            case PrimitiveType.Capsule:
                b.Rounded(0.5f, 0.5f);
                break;
            case PrimitiveType.Cylinder:
                b.Tube(0.5f, -1f, 1f);
                b.Cap(0.5f, 1f, Vector3.UnitY);
                b.Cap(0.5f, -1f, -Vector3.UnitY);
                break;
            case PrimitiveType.Cone:
                b.ConeSide(0.5f, -0.5f, 0.5f);
                b.Cap(0.5f, -0.5f, -Vector3.UnitY);
                break;
            case PrimitiveType.Plane:
                b.Grid(10f, 10);
                break;
            case PrimitiveType.Quad:
                // A zero normal leaves the centre at the origin, so the facing argument has to
                // supply the vertex normal that decides the winding.
                b.Face(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, 0.5f, 1f, -Vector3.UnitZ);
                break;
        }

        return Mesh.Build(type.ToString(), b.Vertices, b.Normals, b.Uvs, b.Triangles);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Triangles = new();

        private int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            Vertices.Add(position);
            Normals.Add(normal);
            Uvs.Add(uv);
            return Vertices.Count - 1;
        }

        /// <summary>Adds a triangle wound to face the side its vertex normals point to; drops degenerate ones.</summary>
        private void Triangle(int a, int b, int c)
        {
            var pa = Vertices[a];
            // The cross product's length is twice the area, so the cut drops areas under 5e-7.
            // This removes the triangles that collapse where a whole ring meets at a pole of
            // Rounded.
            var cross = Vector3.Cross(Vertices[b] - pa, Vertices[c] - pa);
            if (cross.LengthSquared() < 1e-12f)
            {
                return;
            }

            var outward = Normals[a] + Normals[b] + Normals[c];
            // A cross product pointing against the summed normals means the wrong winding;
            // swapping two corners flips it. Callers may thus pass corners in either direction.
            if (Vector3.Dot(cross, outward) < 0f)
            {
                (b, c) = (c, b);
            }

            Triangles.Add(a);
            Triangles.Add(b);
            Triangles.Add(c);
        }

        private void QuadOf(int bl, int br, int tr, int tl)
        {
            Triangle(bl, tl, tr);
            Triangle(bl, tr, br);
        }

        /// <summary>A square of side 2 × <paramref name="half"/> centred at centre + normal × offset.</summary>
        public void Face(Vector3 normal, Vector3 right, Vector3 up, float half, float offsetScale, Vector3? facing = null)
        {
            var n = facing ?? normal;
            var centre = normal * half * offsetScale;
            var bl = Add(centre - (right * half) - (up * half), n, new Vector2(0f, 0f));
            var br = Add(centre + (right * half) - (up * half), n, new Vector2(1f, 0f));
            var tr = Add(centre + (right * half) + (up * half), n, new Vector2(1f, 1f));
            var tl = Add(centre - (right * half) + (up * half), n, new Vector2(0f, 1f));
            QuadOf(bl, br, tr, tl);
        }

        /// <summary>A sphere of <paramref name="radius"/>, its halves pulled apart by ± <paramref name="stretch"/> along y.</summary>
        public void Rounded(float radius, float stretch)
        {
            var rings = new List<(float Theta, float Offset)>();
            for (var i = 0; i <= Rings / 2; i++)
            {
                rings.Add((MathF.PI * i / Rings, stretch));
            }

            // A capsule gets the equator twice, and the band between the two rings becomes its
            // straight wall from y = 0.5 to -0.5: 9 + 9 = 18 rings. For a sphere both would
            // coincide, so it has 17.
            for (var i = Rings / 2; i <= Rings; i++)
            {
                if (stretch == 0f && i == Rings / 2)
                {
                    continue;
                }

                rings.Add((MathF.PI * i / Rings, -stretch));
            }

            // Comes to 1 for the sphere and 2 for the capsule; v then grows with height, not
            // angle, from 0 at the bottom pole to 1 at the top.
            var height = (2f * radius) + (2f * stretch);
            var start = Vertices.Count;
            foreach (var (theta, offset) in rings)
            {
                for (var s = 0; s <= Segments; s++)
                {
                    var phi = 2f * MathF.PI * s / Segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = (n * radius) + new Vector3(0f, offset, 0f);
                    Add(p, n, new Vector2((float)s / Segments, (p.Y + (height / 2f)) / height));
                }
            }

            var row = Segments + 1;
            for (var r = 0; r < rings.Count - 1; r++)
            {
                for (var s = 0; s < Segments; s++)
                {
                    // Ring r starts r × 25 after start, and the next ring lies below it: from
                    // start 0, r = 1 and s = 2 give top 27 and bottom 52.
                    var top = start + (r * row) + s;
                    var bottom = top + row;
                    QuadOf(bottom, bottom + 1, top + 1, top);
                }
            }
        }

        public void Tube(float radius, float yMin, float yMax)
        {
            var start = Vertices.Count;
            for (var s = 0; s <= Segments; s++)
            {
                var phi = 2f * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                Add((n * radius) + new Vector3(0f, yMin, 0f), n, new Vector2((float)s / Segments, 0f));
                Add((n * radius) + new Vector3(0f, yMax, 0f), n, new Vector2((float)s / Segments, 1f));
            }

            for (var s = 0; s < Segments; s++)
            {
                // Vertices were added in pairs, bottom then top, so i and i + 1 form one vertical
                // edge and i + 2 and i + 3 the next.
                var i = start + (s * 2);
                QuadOf(i, i + 2, i + 3, i + 1);
            }
        }

        /// <summary>
        /// A fan around a centre vertex. It adds its own rim instead of reusing the wall's, so the
        /// flat normal keeps the edge sharp.
        /// </summary>
        public void Cap(float radius, float y, Vector3 normal)
        {
            var centre = Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            var first = Vertices.Count;
            for (var s = 0; s <= Segments; s++)
            {
                var phi = 2f * MathF.PI * s / Segments;
                var c = MathF.Cos(phi);
                var d = MathF.Sin(phi);
                Add(new Vector3(c * radius, y, d * radius), normal, new Vector2(0.5f + (c * 0.5f), 0.5f + (d * 0.5f)));
            }

            for (var s = 0; s < Segments; s++)
            {
                Triangle(centre, first + s, first + s + 1);
            }
        }

        /// <summary>
        /// Segments share no vertices: the tip needs a different normal in each one, taken at the
        /// middle angle. That makes 24 × 3 = 72 vertices.
        /// </summary>
        public void ConeSide(float radius, float yBase, float yApex)
        {
            var h = yApex - yBase;
            for (var s = 0; s < Segments; s++)
            {
                var phi0 = 2f * MathF.PI * s / Segments;
                var phi1 = 2f * MathF.PI * (s + 1) / Segments;
                var mid = (phi0 + phi1) / 2f;
                var n0 = Slope(phi0, radius, h);
                var n1 = Slope(phi1, radius, h);
                var a = Add(new Vector3(MathF.Cos(phi0) * radius, yBase, MathF.Sin(phi0) * radius), n0, new Vector2((float)s / Segments, 0f));
                var b = Add(new Vector3(MathF.Cos(phi1) * radius, yBase, MathF.Sin(phi1) * radius), n1, new Vector2((float)(s + 1) / Segments, 0f));
                var apex = Add(new Vector3(0f, yApex, 0f), Slope(mid, radius, h), new Vector2((s + 0.5f) / Segments, 1f));
                Triangle(a, b, apex);
            }
        }

        public void Grid(float size, int cells)
        {
            var start = Vertices.Count;
            for (var z = 0; z <= cells; z++)
            {
                for (var x = 0; x <= cells; x++)
                {
                    var u = (float)x / cells;
                    var v = (float)z / cells;
                    Add(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
                }
            }

            var row = cells + 1;
            for (var z = 0; z < cells; z++)
            {
                for (var x = 0; x < cells; x++)
                {
                    var bl = start + (z * row) + x;
                    QuadOf(bl, bl + 1, bl + row + 1, bl + row);
                }
            }
        }

        /// <summary>
        /// The slant runs (-radius, height) in the (outward, y) plane, and (height, radius) is at
        /// right angles to it. Radius 0.5 and height 1 give about (0.894, 0.447).
        /// </summary>
        private static Vector3 Slope(float phi, float radius, float height) =>
            Vector3.Normalize(new Vector3(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height));
    }
}
