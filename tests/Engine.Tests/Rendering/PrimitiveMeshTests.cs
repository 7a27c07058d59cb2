/*
 * Checks the geometry of the built-in primitive meshes. One theory runs over the Sizes table and
 * compares bounds, normal lengths, triangle winding and texture coordinates. A second test
 * confirms the outward direction without relying on the stored normals, so normals and winding
 * that are wrong together are still caught.
 */
using System.Numerics;
using Tavo.Engine.Rendering;

namespace Tavo.Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Rows hold the type with the lowest and highest corner of its bounds. Cylinder and Capsule
    /// are 2 high and 1 wide, and Plane is a flat 10 by 10 at height 0.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, Vector3> Sizes => new()
    {
        { PrimitiveType.Box, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveType.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveType.Cylinder, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveType.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveType.Cone, new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        { PrimitiveType.Plane, new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f) },
        { PrimitiveType.Quad, new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_primitive_has_its_size_and_faces_outwards(PrimitiveType type, Vector3 min, Vector3 max)
    {
        var mesh = PrimitiveMeshes.Get(type)!;

        // Get has to hand out one shared instance per type, which lets callers compare meshes by
        // reference.
        Assert.Same(mesh, PrimitiveMeshes.Get(type));
        AssertNear(min, mesh.BoundsMin);
        AssertNear(max, mesh.BoundsMax);
        Assert.True(mesh.TriangleCount >= 2);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (var i = 0; i < n.Length; i++)
        {
            Assert.InRange(n[i].Length(), 0.999f, 1.001f);
        }

        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges follows the index order, and its length is zero when
            // the corners lie on one line. A positive dot product with the summed corner normals
            // means winding and normals agree.
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(cross.LengthSquared() > 0f, $"{type} triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(cross, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{type} triangle {i / 3} faces inwards");
        }

        Assert.All(mesh.Uvs.ToArray(), uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
    }

    [Fact]
    public void Closed_primitives_face_away_from_their_centre_and_the_quad_faces_the_camera()
    {
        foreach (var type in new[] { PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule })
        {
            var mesh = PrimitiveMeshes.Get(type)!;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // The origin lies inside these shapes, so the vector from it to a triangle's
                // centre points outwards. Flat shapes can't be tested this way, because the origin
                // lies in their surface and the product would be zero.
                Assert.True(Vector3.Dot(cross, centre) > 0f, $"{type} triangle {i / 3}");
            }
        }

        var quad = PrimitiveMeshes.Get(PrimitiveType.Quad)!;
        Assert.All(quad.Normals.ToArray(), normal => Assert.Equal(-Vector3.UnitZ, normal));
        Assert.Null(PrimitiveMeshes.Get(PrimitiveType.None));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
