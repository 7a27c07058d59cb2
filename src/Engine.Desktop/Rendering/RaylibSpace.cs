using System.Numerics;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>
/// The one place where engine space meets Raylib. The engine is left-handed (z forward) and uses
/// row-vector matrices; Raylib and its shaders are right-handed with column vectors. The cameras'
/// projections already produce OpenGL clip coordinates from left-handed view space, so world and
/// view matrices pass through unchanged apart from the transposition to column vectors. What the
/// mirror does change is the winding: a face that is front-facing in engine space turns up
/// clockwise on screen, so the 3D passes cull counter-clockwise faces (see <see cref="CullFace"/>).
/// Raylib's generated primitives are authored right-handed; read as left-handed they are their own
/// mirror images, which for the symmetric primitives is the same shape.
/// </summary>
internal static class RaylibSpace
{
    /// <summary>Which faces the 3D passes cull (Raylib's numbering: 0 front, 1 back).</summary>
    public const int CullFace = 0;

    /// <summary>
    /// An engine matrix as Raylib's matrix calls want it. (Raw matrix memory uploaded straight into a
    /// GLSL mat4, as the instance buffers are, needs no call: read column by column it is already
    /// this transpose.)
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engine) => Matrix4x4.Transpose(engine);
}
