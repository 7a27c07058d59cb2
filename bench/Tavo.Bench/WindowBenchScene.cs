/*
 * Fills the current scene with a fixed, repeatable load for measuring frame times. Build creates
 * the camera, light, ground, meshes and fountain in turn and ends with BuildHud for the UI. The
 * counts, shapes, colours and positions are public, so a loop that draws without the engine can
 * use the same numbers. Change them here and not inside Build, or the two pictures stop matching.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Particles;
using Tavo.Engine.UI;
using Tavo.Engine.Rendering;

namespace Tavo.Bench;

/// <summary>
/// The scene of the window benchmarks: a camera over a ground, a light, the backdrop, 300 mesh
/// renderers in a grid (boxes, spheres, cylinders in six materials), a fountain of 200 particles and
/// 50 UI elements.
/// </summary>
internal static class WindowBenchScene
{
    /// <summary>
    /// Position sets 15 meshes to a row, so 300 fill 20 rows, with x from -9.8 to 9.8 and z from -4
    /// to 22.6.
    /// </summary>
    public const int Meshes = 300;
    /// <summary>
    /// Counts panels and labels together; BuildHud halves it, so it should stay even.
    /// </summary>
    public const int UiElements = 50;
    public const int Particles = 200;

    public static readonly PrimitiveType[] Shapes = { PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder };

    /// <summary>
    /// Used twice by Build: one material per colour for the meshes, and the start colours of the
    /// particles.
    /// </summary>
    public static readonly Color[] Palette =
    {
        new(1f, 0.55f, 0.35f), new(0.45f, 0.7f, 1f), new(0.95f, 0.85f, 0.35f),
        new(0.6f, 0.9f, 0.55f), new(0.9f, 0.5f, 0.8f), new(0.7f, 0.7f, 0.75f),
    };

    /// <summary>Where mesh <paramref name="i"/> stands: a 15 × 20 grid in front of the camera.</summary>
    public static Vector3 Position(int i) => new(((i % 15) - 7) * 1.4f, 0.5f, ((i / 15) * 1.4f) - 4f);

    public static Vector3 CameraPosition => new(0f, 9f, -14f);

    public static Vector3 CameraTarget => new(0f, 0f, 6f);

    public static void Build()
    {
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        light.AddComponent<Light>();
        new SceneObject("Backdrop").AddComponent<GradientBackdrop>();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, 0f, 10f);
        ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        ground.AddComponent<MeshFilter>().Primitive = PrimitiveType.Plane;
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("ground", new Color(0.75f, 0.9f, 0.7f));
        // Six materials shared by all meshes, not one per mesh, which would change the load being
        // measured.
        var materials = Palette.Select((c, i) => new Material("m" + i, c)).ToArray();
        for (var i = 0; i < Meshes; i++)
        {
            var o = new SceneObject("m" + i);
            o.Transform.Position = Position(i);
            o.Transform.LocalScale = new Vector3(0.8f);
            // Three shapes divide evenly into six materials, so only six pairs occur, 50 meshes
            // each. Mesh 4 is a sphere in colour 4, and each sphere has colour 1 or 4.
            o.AddComponent<MeshFilter>().Primitive = Shapes[i % Shapes.Length];
            o.AddComponent<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
        }

        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(0f, 1f, 4f);
        var fx = fountain.AddComponent<ParticleEmitter>();
        fx.MaxParticles = Particles;
        // 100 particles a second, each living 2 seconds, settle at the maximum of 200. The
        // fountain therefore needs about two seconds to fill.
        fx.Rate = Particles / 2f;
        fx.Lifetime = new Vector2(2f, 2f);
        fx.StartSpeed = new Vector2(2f, 4f);
        fx.StartSize = new Vector2(0.2f, 0.4f);
        fx.ConeAngle = 30f;
        fx.StartColorChoices = Palette;
        BuildHud();
    }

    /// <summary>Where particle <paramref name="i"/> of the bare loop hangs (still, in the fountain's place).</summary>
    public static Vector3 ParticlePosition(int i) => new(MathF.Sin(i * 1.7f) * 1.5f, 1f + ((i % 40) * 0.1f), 4f + (MathF.Cos(i * 1.3f) * 1.5f));

    /// <summary>Fifty UI elements on a scaled canvas: 25 panels, each with a label.</summary>
    private static void BuildHud()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        // 25 panels in five columns and five rows; each label created below is the second element
        // of its pair.
        for (var i = 0; i < UiElements / 2; i++)
        {
            // Panel 7 is in column 2, row 1, so it lies at (0, 800). Steps of 210 and 80 leave
            // gaps of 10 and 12 around the 200 × 68 panels.
            var panel = Ui<Image>(canvas, "panel" + i, new Vector2(-420f + ((i % 5) * 210f), 880f - ((i / 5) * 80f)), new Vector2(200f, 68f));
            panel.Color = new Color(0.08f, 0.1f, 0.13f, 0.67f);
            // Child of its panel with the same size and no offset, so the centred text lies over
            // the panel.
            var label = Ui<Text>(panel.SceneObject, "label" + i, Vector2.Zero, new Vector2(200f, 68f));
            label.Content = "Item " + i;
            label.FontSize = 32;
            label.Alignment = TextAnchor.MiddleCenter;
        }
    }

    /// <summary>
    /// Creates a child with a RectTransform, sized and placed before the T component is added, and
    /// returns that component. The parent is set first, so the anchored position is given when the
    /// object is already under it.
    /// </summary>
    private static T Ui<T>(SceneObject parent, string name, Vector2 anchored, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return o.AddComponent<T>();
    }
}
