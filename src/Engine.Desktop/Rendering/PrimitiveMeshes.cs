/*
 * Builds each built-in shape the first time it is asked for and hands out the same GPU mesh from
 * then on. Create takes most shapes from Raylib's generators, which upload what they make; Reshape
 * then moves those whose position or facing differs, and the capsule is built by hand and uploaded
 * separately. Callers share the meshes and must not dispose them, since this class does. The
 * window must be open before the first Get.
 */
using System.Numerics;
using Raylib_cs;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>The built-in meshes, generated once on the GPU and shared.</summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    /// <summary>
    /// Indexed by the enum value, so PrimitiveShape has to stay numbered from 0 without gaps.
    /// </summary>
    private readonly GpuMesh?[] _meshes = new GpuMesh?[Enum.GetValues<PrimitiveShape>().Length];

    public GpuMesh Get(PrimitiveShape shape)
    {
        var i = (int)shape;
        return _meshes[i] ??= Create(shape);
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            m?.Dispose();
        }

        // Emptied so that a later Get builds a new mesh instead of handing out a disposed one.
        Array.Clear(_meshes);
    }

    private static GpuMesh Create(PrimitiveShape shape)
    {
        switch (shape)
        {
            case PrimitiveShape.Cube:
                // Half the cube's diagonal, sqrt(3) / 2 = 0.86603, rounded up so that the corners
                // stay inside the sphere. The other radii are rounded up likewise.
                return new GpuMesh(Raylib.GenMeshCube(1f, 1f, 1f), Vector3.Zero, 0.8661f);
            case PrimitiveShape.Sphere:
                return new GpuMesh(Raylib.GenMeshSphere(0.5f, 16, 24), Vector3.Zero, 0.5f);
            case PrimitiveShape.Cylinder:
            {
                var m = Raylib.GenMeshCylinder(0.5f, 2f, 24);
                // Raylib's cylinder stands on y = 0 and reaches 2; moved down by 1 it spans -1 to
                // 1. Its radius is then sqrt(0.5² + 1²) = 1.118.
                Reshape(m, Matrix4x4.CreateTranslation(0f, -1f, 0f));
                return new GpuMesh(m, Vector3.Zero, 1.1181f);
            }

            case PrimitiveShape.Capsule:
            {
                var m = Capsule();
                // Capsule only fills the arrays in main memory. The upload writes the buffer ids
                // into m, so it comes before the wrapping.
                Raylib.UploadMesh(&m, false);
                return new GpuMesh(m, Vector3.Zero, 1f);
            }

            case PrimitiveShape.Plane:
                return new GpuMesh(Raylib.GenMeshPlane(10f, 10f, 1, 1), Vector3.Zero, 7.072f);
            // Quad ends up here, as would a value without a case of its own.
            default:
            {
                var m = Raylib.GenMeshPlane(1f, 1f, 1, 1);
                // Stand the plane up with its face towards -z, where a camera behind it looks from.
                Reshape(m, Matrix4x4.CreateRotationX(-MathF.PI / 2f));
                return new GpuMesh(m, Vector3.Zero, 0.7072f);
            }
        }
    }

    /// <summary>Moves a generated mesh's vertices and normals and sends them to the GPU again.</summary>
    private static void Reshape(Mesh m, Matrix4x4 by)
    {
        // The mesh is passed by value, but its pointers lead to the same native arrays, so the
        // caller's mesh changes as well.
        var v = (Vector3*)m.Vertices;
        var n = (Vector3*)m.Normals;
        for (var i = 0; i < m.VertexCount; i++)
        {
            v[i] = Vector3.Transform(v[i], by);
            n[i] = Vector3.Normalize(Vector3.TransformNormal(n[i], by));
        }

        // Positions are in buffer 0 and normals in buffer 2; both are rewritten in place, as the
        // vertex count has not changed.
        Raylib.UpdateMeshBuffer(m, 0, v, m.VertexCount * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(m, 2, n, m.VertexCount * sizeof(Vector3), 0);
    }

    /// <summary>A capsule of diameter 1 and height 2: a cylinder of height 1 with half spheres.</summary>
    private static Mesh Capsule()
    {
        const int rings = 8;
        const int sectors = 20;
        var rows = (rings * 2) + 2;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r < rows; r++)
        {
            // Upper hemisphere rings 0..rings, lower rings+1..2rings+1.
            var upper = r <= rings;
            // The equator is made twice: rows 8 and 9 both get k = 8 and so the same ring, once at
            // y = 0.5 and once at y = -0.5. The strip between them is the cylinder wall.
            var k = upper ? r : r - 1;
            var phi = MathF.PI * k / (2 * rings);
            var y = MathF.Cos(phi) * 0.5f;
            var ring = MathF.Sin(phi) * 0.5f;
            var cy = upper ? 0.5f : -0.5f;
            for (var s = 0; s <= sectors; s++)
            {
                var theta = 2f * MathF.PI * s / sectors;
                var nx = MathF.Cos(theta) * ring * 2f;
                var nz = MathF.Sin(theta) * ring * 2f;
                var n = new Vector3(nx, y * 2f, nz);
                norms.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                verts.Add(new Vector3(nx * 0.5f, cy + y, nz * 0.5f));
                // v runs from 0 at the top to 1 at the bottom, already the GPU's order, so nothing
                // is turned over later.
                uvs.Add(new Vector2(s / (float)sectors, r / (float)(rows - 1)));
            }
        }

        var indices = new List<ushort>();
        for (var r = 0; r < rows - 1; r++)
        {
            for (var s = 0; s < sectors; s++)
            {
                var a = (ushort)((r * (sectors + 1)) + s);
                var b = (ushort)(a + sectors + 1);
                // Two triangles per cell: the first has a = 0 and b = 21 and gives 0, 1, 21 and
                // 21, 1, 22. The 18 × 21 = 378 vertices are well within 16 bits.
                indices.AddRange(new[] { a, (ushort)(a + 1), b, b, (ushort)(a + 1), (ushort)(b + 1) });
            }
        }

        var mesh = new Mesh { VertexCount = verts.Count, TriangleCount = indices.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        verts.ToArray().AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        norms.ToArray().AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        uvs.ToArray().AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        indices.ToArray().AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        return mesh;
    }
}
