/*
 * Builds a scene that uses many drawing paths at once (meshes, shadows, particles, canvas UI and
 * immediate-mode GUI) and checks that a settled frame puts nothing on the managed heap. The order
 * matters: the scene is built, warm-up frames run, and only then is the allocation counter read on
 * both sides of the measured frames.
 */
using System.Numerics;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Particles;
using Tavo.Engine.Rendering;
using Tavo.Engine.UI;

namespace Tavo.Desktop.Tests.Rendering;

public sealed class FrameAllocationTests : WindowTestBase
{
    [DisplayFact]
    public void ASteadyWindowFrameAllocatesNothing()
    {
        var host = Open();
        var cam = new SceneObject("camera");
        cam.Transform.Position = new Vector3(0f, 4f, -8f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        new SceneObject("light").AddComponent<Light>();
        new SceneObject("backdrop").AddComponent<GradientBackdrop>();
        var material = new Material("m", new Color(1f, 0.6f, 0.3f));
        // Lays out six columns by five rows: i = 13 gives x = 1 - 3 = -2 and z = 2 - 2 = 0, and
        // being odd it is a sphere. All share one material.
        for (var i = 0; i < 30; i++)
        {
            var o = new SceneObject("m" + i);
            o.Transform.Position = new Vector3((i % 6) - 3f, 0.5f, (i / 6) - 2f);
            o.AddComponent<MeshFilter>().Primitive = i % 2 == 0 ? PrimitiveType.Box : PrimitiveType.Sphere;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            o.AddComponent<BlobShadow>();
        }

        var fx = new SceneObject("fx").AddComponent<ParticleEmitter>();
        fx.Rate = 50f;
        fx.MaxParticles = 100;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var label = new SceneObject("label");
        label.Transform.SetParent(canvas.Transform, false);
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(600f, 200f);
        label.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var text = new SceneObject("text");
        text.Transform.SetParent(label.Transform, false);
        text.AddComponent<RectTransform>().SizeDelta = new Vector2(600f, 200f);
        text.AddComponent<Text>().Content = "Gold 500\nLevel 3";
        new SceneObject("gui").AddComponent<Gui>();
        // First-use costs such as JIT compilation, caches and growing buffers must fall in these
        // frames, or they would be counted below.
        host.Step(120);

        // This counter covers the calling thread only and never goes down, so a garbage collection
        // in between cannot hide an allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Over 300 frames even an occasional allocation shows up, as the total must be exactly
        // zero.
        host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Brings the debug overlay's box and button into the measured frames; its strings are
    /// literals, so the script itself allocates none.
    /// </summary>
    private sealed class Gui : Behaviour
    {
        protected override void OnGUI()
        {
            DebugOverlay.Box(new Rect(10f, 10f, 200f, 60f), "Debug");
            DebugOverlay.Button(new Rect(10f, 80f, 200f, 40f), "Press");
        }
    }
}
