/*
 * Turns engine meshes into GPU meshes on demand. Get first tries the mesh's own renderer slot,
 * then the set of refused meshes, then the size limits, and only after that uploads and stores the
 * result in the slot. The cache owns what it uploads: _all lists it so that Dispose can free it,
 * while a mesh's slot may go on pointing at a disposed copy.
 */
using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Rendering;
using EngineMesh = Tavo.Engine.Rendering.Mesh;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, uploaded on first draw and parked in the mesh's renderer slot.
/// Texture coordinates turn over on the way: the engine's (0, 0) is the bottom left of a picture,
/// a GPU texture's is its first (top) row.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh> _all = new();
    private readonly HashSet<EngineMesh> _refused = new();

    public GpuMesh? Get(EngineMesh? mesh)
    {
        if (mesh is null)
        {
            return null;
        }

        // A disposed copy can still sit in the slot, so it is passed over and the mesh is uploaded
        // again.
        if (mesh.RendererSlot is GpuMesh g && !g.Disposed)
        {
            return g;
        }

        // Remembering refusals keeps the warning below to one per mesh instead of one per draw.
        if (_refused.Contains(mesh))
        {
            return null;
        }

        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            _refused.Add(mesh);
            return null;
        }

        // Indices are uploaded as 16-bit numbers from 0 to 65535, so exactly 65536 vertices still
        // fit.
        if (mesh.VertexCount > ushort.MaxValue + 1)
        {
            _refused.Add(mesh);
            EngineLog.LogWarning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most 65536 can be drawn, so it is skipped.");
            return null;
        }

        var gpu = Upload(mesh);
        // The coarse copy is not added to _all, because disposing the full sphere disposes its
        // LowDetail too.
        if (ReferenceEquals(mesh, PrimitiveMeshes.Get(PrimitiveType.Sphere)) && LowSphere() is { } low)
        {
            // Far-away spheres are the bulk of a crowded scene's vertices; a coarse one looks the same there.
            gpu.LowDetail = Upload(low);
        }

        mesh.RendererSlot = gpu;
        _all.Add(gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var m in _all)
        {
            m.Dispose();
        }

        _all.Clear();
    }

    /// <summary>A sphere of diameter 1 with 12 segments and 8 rings, wound as the engine's meshes are.</summary>
    private static EngineMesh? LowSphere()
    {
        const int segments = 12;
        const int rings = 8;
        // One extra column repeats the seam so that u can reach 1 there instead of jumping back to
        // 0: 13 × 9 = 117 vertices.
        var count = (segments + 1) * (rings + 1);
        var v = new Vector3[count];
        var n = new Vector3[count];
        var uv = new Vector2[count];
        for (var r = 0; r <= rings; r++)
        {
            // Runs from the top pole (0) to the bottom pole (pi); ring 4 of 8 is the equator.
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var i = (r * (segments + 1)) + s;
                v[i] = dir * 0.5f;
                n[i] = dir;
                uv[i] = new Vector2(s / (float)segments, 1f - (r / (float)rings));
            }
        }

        var tris = new List<int>(segments * rings * 6);
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * (segments + 1)) + s;
                var b = a + 1;
                var c = a + segments + 1;
                var d = c + 1;
                // Two triangles per cell. The first cell has a = 0, b = 1, c = 13, d = 14 and
                // gives 0, 1, 13 and 1, 14, 13. At each pole one of the two has no area.
                tris.AddRange(new[] { a, b, c, b, d, c });
            }
        }

        return EngineMesh.Create("Sphere (coarse)", v, n, uv, tris.ToArray());
    }

    private static GpuMesh Upload(EngineMesh source)
    {
        // Both counts must be set before the Alloc calls, which size their native arrays from
        // them.
        var m = new Raylib_cs.Mesh { VertexCount = source.VertexCount, TriangleCount = source.TriangleCount };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        source.Vertices.CopyTo(m.VerticesAs<Vector3>());
        source.Normals.CopyTo(m.NormalsAs<Vector3>());
        var uv = m.TexCoordsAs<Vector2>();
        var src = source.Uvs;
        for (var i = 0; i < src.Length; i++)
        {
            uv[i] = new Vector2(src[i].X, 1f - src[i].Y);
        }

        var idx = m.IndicesAs<ushort>();
        var tris = source.Triangles;
        for (var i = 0; i < tris.Length; i++)
        {
            // Get has already limited the vertex count, so a valid index fits in 16 bits.
            idx[i] = (ushort)tris[i];
        }

        // Passed by pointer because the upload writes the GPU buffer ids into m; wrapping m in a
        // GpuMesh earlier would copy it without them.
        Raylib.UploadMesh(&m, false);
        var center = (source.BoundsMin + source.BoundsMax) * 0.5f;
        // Half the diagonal of the bounding box, so the sphere holds the whole box: a unit cube
        // gives about 0.866.
        var radius = (source.BoundsMax - source.BoundsMin).Length() * 0.5f;
        return new GpuMesh(m, center, radius);
    }
}
