namespace Tavo.Engine.Desktop.Rendering;

/// <summary>
/// The built-in meshes, sized as the engine's primitives: a unit cube, a sphere of diameter 1, a
/// cylinder and capsule of diameter 1 and height 2 centred on the origin, a 10×10 plane facing up and
/// a unit quad facing back (towards -z).
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
