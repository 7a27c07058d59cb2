namespace Tavo.Engine.Rendering;

/// <summary>The built-in meshes. <see cref="None"/> means the mesh filter holds a mesh made in code.</summary>
public enum PrimitiveType
{
    None = 0,

    /// <summary>Cube of side 1 around the origin.</summary>
    Box = 1,

    /// <summary>Diameter 1 around the origin.</summary>
    Sphere = 2,

    /// <summary>Height 2 along y, diameter 1.</summary>
    Cylinder = 3,

    /// <summary>Height 2 along y (hemispheres included), diameter 1.</summary>
    Capsule = 4,

    /// <summary>Height 1 along y, base diameter 1 at y = -0.5, apex at y = +0.5.</summary>
    Cone = 5,

    /// <summary>10 × 10 in the XZ plane, facing +y, in a 10 × 10 grid.</summary>
    Plane = 6,

    /// <summary>1 × 1 in the XY plane, facing -z (towards a camera looking along +z).</summary>
    Quad = 7,
}
