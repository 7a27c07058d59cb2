/*
 * Accumulates a mesh as two parallel streams: vertices, and indices that refer to them in threes.
 * AddRect passes through AddQuad to AddVert and AddTriangle, and Clear empties both streams
 * together so that indices never outlive their vertices.
 */
using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.UI;

/// <summary>Collects the vertices and triangles a graphic draws; reused between frames.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new(64);
    private readonly List<int> _indices = new(96);

    public int VertexCount => _vertices.Count;

    public int IndexCount => _indices.Count;

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>
    /// Keeps the lists' capacity, so refilling to a similar size does not allocate.
    /// </summary>
    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    /// <summary>
    /// Indices are absolute positions in the vertex list and are stored without a range check.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad from its corners in order bottom left, top left, top right, bottom right.</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        // Taken before the corners are added, so the quad can follow other geometry: with 4
        // vertices present, the triangles are 4, 5, 6 and 6, 7, 4.
        var i = _vertices.Count;
        AddVert(new Vector3(bl, 0), color, uvMin);
        AddVert(new Vector3(tl, 0), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector3(tr, 0), color, uvMax);
        AddVert(new Vector3(br, 0), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public void AddRect(Rect r, Color color, Vector2 uvMin, Vector2 uvMax) =>
        AddQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.YMin), color, uvMin, uvMax);
}
