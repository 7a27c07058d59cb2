/*
 * Compiles the mesh shader, looks up its uniform locations once, and offers setters that write
 * them. Uniform values stay in the shader until they are written again, so view and lighting can
 * be set once for many draws, while surface and colour must be set whenever they change between
 * draws. The world matrix is no uniform but an instance attribute, bound through the shader's
 * location table. Disposing unloads the shader and needs the window's graphics context to be still
 * there.
 */
using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>
/// The lit shader of meshes: one directional light, a flat ambient term and a hemisphere tint (sky
/// from above, ground from below), material colour times texture, an emission term. Drawn instanced:
/// each instance's world matrix comes as a vertex attribute.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// uvRect picks part of the texture: with (0.5, 0, 0.5, 1), a u of 0 to 1 lands on 0.5 to 1.
    /// Normals use only the upper 3×3 of the matrix, so translation leaves them alone.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 viewProj;
        uniform vec4 uvRect;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the minus sign. The hemisphere weight is 1
    /// for a normal facing up, 0.5 sideways and 0 down. With unlit at 1 the light term becomes
    /// plain white, and emission is added either way.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyTint;
        uniform vec3 groundTint;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 hemi = mix(groundTint, skyTint, n.y * 0.5 + 0.5);
            vec3 light = mix(ambient + hemi + lightColor * ndl, vec3(1.0), unlit);
            finalColor = vec4(base.rgb * light + emission, base.a);
        }
        """;

    private readonly int _viewProj;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _sky;
    private readonly int _ground;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _uvRect;
    private readonly int _color;
    private readonly int _texture;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib can hand back its default shader when compiling fails, so that id counts as a
        // failure just as 0 does.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.LogError("The lit shader did not compile; meshes are drawn unlit.");
        }

        // Looked up as an attribute, not a uniform, because the matrix differs per instance;
        // Raylib's model-matrix slot then carries its location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _viewProj = Raylib.GetShaderLocation(Shader, "viewProj");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _sky = Raylib.GetShaderLocation(Shader, "skyTint");
        _ground = Raylib.GetShaderLocation(Shader, "groundTint");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _uvRect = Raylib.GetShaderLocation(Shader, "uvRect");
        _color = Raylib.GetShaderLocation(Shader, "colDiffuse");
        _texture = Raylib.GetShaderLocation(Shader, "texture0");
    }

    public Shader Shader { get; }

    /// <summary>
    /// The engine's matrices are for row vectors and the shader multiplies column vectors, so the
    /// matrix is transposed on the way.
    /// </summary>
    public void SetViewProjection(in Matrix4x4 engineViewProjection) =>
        Raylib.SetShaderValueMatrix(Shader, _viewProj, RaylibSpace.ToRaylib(engineViewProjection));

    public void SetLighting(in SceneLighting l)
    {
        // Normalising a zero vector would give NaN and spoil every lit pixel, so a direction
        // shorter than about 0.0001 (squared, 1e-8) becomes straight down.
        var dir = l.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(l.Direction) : new Vector3(0f, -1f, 0f);
        Set(_lightDir, dir);
        Set(_lightColor, l.LightColor);
        Set(_ambient, l.Ambient);
        Set(_sky, l.SkyTint);
        Set(_ground, l.GroundTint);
    }

    public void SetSurface(Vector3 emission, bool unlit, Vector4 uvRect)
    {
        // An item that never set its rectangle has all zeros. Sent as it is, that would make each
        // vertex sample the texture's corner, so it becomes the whole texture.
        if (uvRect == Vector4.Zero)
        {
            uvRect = new Vector4(0f, 0f, 1f, 1f);
        }

        Raylib.SetShaderValue(Shader, _uvRect, &uvRect, ShaderUniformDataType.Vec4);
        Set(_emission, emission);
        // A float rather than a bool, because the fragment shader uses it as the weight of a mix.
        var u = unlit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float);
    }

    public void SetColor(Mathematics.Color c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        Raylib.SetShaderValue(Shader, _color, &v, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// A sampler uniform takes the number of the texture unit, not the id of the texture.
    /// </summary>
    public void SetTextureSlot(int slot) => Raylib.SetShaderValue(Shader, _texture, &slot, ShaderUniformDataType.Int);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
