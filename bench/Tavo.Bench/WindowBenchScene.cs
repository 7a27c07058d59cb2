using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;

namespace Tavo.Bench;

/// <summary>
/// The scene of the window benchmarks: a camera over a ground, a light, the backdrop, 300 mesh
/// renderers in a grid (boxes, spheres, cylinders in six materials), and 50 UI elements.
/// </summary>
internal static class WindowBenchScene
{
    public const int Meshes = 300;
    public const int UiElements = 50;

    public static readonly PrimitiveType[] Shapes = { PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder };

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
        var materials = Palette.Select((c, i) => new Material("m" + i, c)).ToArray();
        for (var i = 0; i < Meshes; i++)
        {
            var o = new SceneObject("m" + i);
            o.Transform.Position = Position(i);
            o.Transform.LocalScale = new Vector3(0.8f);
            o.AddComponent<MeshFilter>().Primitive = Shapes[i % Shapes.Length];
            o.AddComponent<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
        }

        new SceneObject("HUD").AddComponent<Hud>();
    }

    /// <summary>Fifty UI elements drawn every frame: boxes with labels in a panel.</summary>
    private sealed class Hud : Behaviour
    {
        private static readonly string[] Labels = Enumerable.Range(0, UiElements / 2).Select(i => "Item " + i).ToArray();

        protected override void OnGUI()
        {
            for (var i = 0; i < UiElements / 2; i++)
            {
                var r = new Rect(10f + ((i % 5) * 104f), 10f + ((i / 5) * 40f), 100f, 34f);
                DebugOverlay.Box(r, string.Empty);
                DebugOverlay.Label(r, Labels[i]);
            }
        }
    }
}
