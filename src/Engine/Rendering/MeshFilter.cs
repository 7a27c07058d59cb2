namespace Tavo.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws: a built-in one or one made in code.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _custom;

    /// <summary>The built-in mesh to draw; ignored while a mesh made in code is set.</summary>
    public PrimitiveType Primitive { get; set; } = PrimitiveType.Box;

    /// <summary>The mesh drawn: the one set in code, else the built-in <see cref="Primitive"/>.</summary>
    public Mesh? Mesh => _custom ?? PrimitiveMeshes.Get(Primitive);

    /// <summary>Draws <paramref name="mesh"/> instead of the built-in one; null goes back to the built-in one.</summary>
    public void SetMesh(Mesh? mesh) => _custom = mesh;
}
