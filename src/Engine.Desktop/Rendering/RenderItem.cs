using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>One mesh to draw this frame: where, in which colour and texture, on which layer.</summary>
internal struct RenderItem
{
    public GpuMesh Mesh;

    /// <summary>Mesh to world (engine row-vector convention).</summary>
    public Matrix4x4 World;

    public Color Color;

    public Vector3 Emission;

    /// <summary>The GPU texture id, 0 for plain white.</summary>
    public uint Texture;

    /// <summary>Part of the texture drawn: offset (X, Y) and size (Z, W) in texture coordinates; zero means all of it.</summary>
    public Vector4 UvRect;

    public int Layer;

    /// <summary>Among blended items, higher draws later (on top).</summary>
    public int Order;

    /// <summary>Drawn after the opaque pass, blended, without writing depth.</summary>
    public bool Transparent;

    /// <summary>Takes no light (backdrops, blob shadows, particles).</summary>
    public bool Unlit;
}
