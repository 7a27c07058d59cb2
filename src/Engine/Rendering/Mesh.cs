using System.Numerics;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Rendering;

/// <summary>
/// Triangles for the renderer, in the engine's left-handed space. A triangle (a, b, c) faces the side
/// that Vector3.Cross(b - a, c - a) points to (clockwise seen from its front). Texture coordinates have
/// (0, 0) at the bottom left of the picture. Immutable once built; the renderer keeps its GPU copy in
/// <see cref="RendererSlot"/>.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;

    private Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        Name = name;
        _vertices = vertices;
        _normals = normals;
        _uvs = uvs;
        _triangles = triangles;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = vertices.Length == 0 ? Vector3.Zero : max;
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Corner of the local bounding box with the smallest coordinates.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>Owned by the renderer (its GPU mesh).</summary>
    public object? RendererSlot { get; set; }

    /// <summary>
    /// A mesh made in code. Returns null with one log line when the arrays do not fit together: lengths
    /// differ, an index is out of range, the index count is not a multiple of 3, or a value is not finite.
    /// </summary>
    public static Mesh? Create(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        var problem = Check(vertices, normals, uvs, triangles);
        if (problem is not null)
        {
            EngineLog.LogError($"Mesh '{name}' refused: {problem}.");
            return null;
        }

        return new Mesh(name, (Vector3[])vertices.Clone(), (Vector3[])normals.Clone(), (Vector2[])uvs.Clone(), (int[])triangles.Clone());
    }

    internal static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> triangles) =>
        new(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), triangles.ToArray());

    private static string? Check(Vector3[]? vertices, Vector3[]? normals, Vector2[]? uvs, int[]? triangles)
    {
        if (vertices is null || normals is null || uvs is null || triangles is null)
        {
            return "an array is missing";
        }

        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
        {
            return $"{vertices.Length} vertices but {normals.Length} normals and {uvs.Length} texture coordinates";
        }

        if (triangles.Length % 3 != 0)
        {
            return $"{triangles.Length} indices is not a whole number of triangles";
        }

        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                return $"index {i} is outside the {vertices.Length} vertices";
            }
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            if (!Finite(vertices[i]) || !Finite(normals[i]) || !float.IsFinite(uvs[i].X) || !float.IsFinite(uvs[i].Y))
            {
                return $"vertex {i} is not a finite number";
            }
        }

        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
