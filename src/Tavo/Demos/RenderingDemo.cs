/*
 * Builds a fixed showcase scene in one pass and then leaves it to the engine's frame loop. Start
 * places the camera and light first, then lays a checkered ground whose top is at height 0, which
 * the shapes and their shadows are measured from. A particle emitter and a world-space sign stand
 * behind the shapes, and the screen-space frame comes from DemoKit. Ui parents a widget to an
 * object, and Spin is the one piece here that does work each frame.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Particles;
using Tavo.Engine.Rendering;
using Tavo.Engine.UI;

namespace Tavo.Demos;

/// <summary>
/// What the window draws: soft-lit primitives with blob shadows on a pastel ground under the gradient
/// sky, a confetti fountain, a world-space label and a screen-space panel in the game's font.
/// </summary>
public sealed class RenderingDemo : IDemo
{
    /// <summary>
    /// Tints both the shapes and the confetti. Start indexes it by shape number, so it needs at
    /// least as many colours as there are shapes: five of each now.
    /// </summary>
    private static readonly Color[] Pastels =
    {
        new(1f, 0.62f, 0.45f), new(0.5f, 0.75f, 1f), new(1f, 0.88f, 0.45f), new(0.62f, 0.9f, 0.6f), new(0.92f, 0.6f, 0.85f),
    };

    public string Name => "render";

    public string Description => "the renderer: lit primitives, blob shadows, backdrop, particles, world and screen UI";

    public void Start(GameSession session)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5.5f, -9f);
        // LookAt turns the camera from where it stands, so the position has to be set before it.
        cam.Transform.LookAt(new Vector3(0f, 0.8f, 1f));
        cam.AddComponent<Camera>().FieldOfView = 55f;
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        var l = light.AddComponent<Light>();
        l.Intensity = 0.7f;
        l.AmbientColor = new Color(0.2f, 0.2f, 0.24f);
        l.SkyColor = new Color(0.28f, 0.3f, 0.36f);
        l.GroundColor = new Color(0.16f, 0.13f, 0.12f);
        new SceneObject("Backdrop").AddComponent<GradientBackdrop>();

        for (var x = -2; x <= 2; x++)
        {
            for (var z = -1; z <= 4; z++)
            {
                var tile = new SceneObject("Tile");
                // Tiles meet edge to edge: a gap would show the dark sides of its neighbours as seams.
                tile.Transform.Position = new Vector3(x * 2f, -0.1f, z * 2f);
                // Each tile is 0.2 thick and centred at -0.1, which puts its top at 0. Centres are
                // 2 apart, equal to the tile width, so x runs from -5 to 5.
                tile.Transform.LocalScale = new Vector3(2f, 0.2f, 2f);
                tile.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
                // In C# a negative odd sum gives -1 here, not 1. Testing against 0 keeps the
                // checker pattern right across negative x and z.
                var tint = (x + z) % 2 == 0 ? new Color(0.86f, 0.95f, 0.84f) : new Color(0.96f, 0.9f, 0.8f);
                tile.AddComponent<MeshRenderer>().SharedMaterial = new Material("Tile", tint);
            }
        }

        var shapes = new[] { PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Cone };
        for (var i = 0; i < shapes.Length; i++)
        {
            var o = new SceneObject(shapes[i].ToString());
            // Half the shape's height, so that it stands on the ground: its centre goes at height
            // + 0.05, and the shadow offset of -height brings the blob back down to 0.05, just
            // above the tiles.
            var height = shapes[i] is PrimitiveType.Capsule or PrimitiveType.Cylinder ? 1f : 0.5f;
            o.Transform.Position = new Vector3(-3.2f + (i * 1.6f), height + 0.05f, 1.5f + ((i % 2) * 1.2f));
            o.AddComponent<MeshFilter>().Primitive = shapes[i];
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material(shapes[i].ToString(), Pastels[i]);
            o.AddComponent<BlobShadow>().Offset = new Vector3(0f, -height, 0f);
            o.AddComponent<Spin>();
        }

        var fountain = new SceneObject("Confetti");
        fountain.Transform.Position = new Vector3(0.8f, 0.2f, 4.5f);
        // Emitters spray along their forward: point it at the sky.
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var fx = fountain.AddComponent<ParticleEmitter>();
        fx.Rate = 80f;
        fx.Lifetime = new Vector2(1.6f, 2.4f);
        fx.StartSpeed = new Vector2(3f, 5f);
        fx.StartSize = new Vector2(0.12f, 0.22f);
        fx.ConeAngle = 25f;
        fx.Gravity = new Vector3(0f, -6f, 0f);
        fx.StartColorChoices = Pastels;

        var sign = new SceneObject("Sign");
        var signCanvas = sign.AddComponent<Canvas>();
        signCanvas.RenderMode = RenderMode.WorldSpace;
        sign.Transform.Position = new Vector3(0f, 3.4f, 4.5f);
        // At this scale the 320 by 90 canvas measures 3.2 by 0.9 world units.
        sign.Transform.LocalScale = new Vector3(0.01f);
        // No RectTransform is added here, so this lookup counts on the Canvas having brought one
        // and must follow it.
        sign.GetComponent<RectTransform>()!.SizeDelta = new Vector2(320f, 90f);
        var signLabel = Ui<Text>(sign, Vector2.Zero, new Vector2(320f, 90f));
        signLabel.Content = "Tavo";
        signLabel.FontSize = 72;
        signLabel.Alignment = TextAnchor.MiddleCenter;
        signLabel.Color = new Color(0.35f, 0.25f, 0.45f);

        var status = DemoKit.Frame(DemoKit.Canvas(), "Render", "Lit shapes, blob shadows, confetti, the game's font");
        status.Content = "Sign: world-space text · panels: screen-space";
    }

    private static T Ui<T>(SceneObject parent, Vector2 anchored, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return o.AddComponent<T>();
    }

    /// <summary>Turns its object slowly about the vertical axis.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time gives 40 degrees a second, a full turn in 9 seconds, whatever
        /// the frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 40f * Engine.Timing.Time.DeltaTime, 0f));
    }
}
