/*
 * Checks that a scene tree of rendering components keeps its values when written to JSON and built
 * again. The test fills a root and its children with settings, passes them through
 * TemplateWriter.Write, Template.FromJson and Instantiate, and compares the copy with the values
 * it set. It ends by changing the copy's material to show that the original isn't affected.
 */
using System.Numerics;
using Tavo.Engine.Assets;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Particles;
using Tavo.Engine.Rendering;
using Tavo.Engine.Serialization;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Rendering;

public class RenderTemplateTests : EngineTestBase
{
    [Fact]
    public void Renderers_lights_and_effects_survive_a_template_round_trip()
    {
        var root = Create("Figure");
        root.AddComponent<MeshFilter>().Primitive = PrimitiveType.Capsule;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("PlayerMat_Body", new Color(0.9f, 0.4f, 0.3f)) { Emission = new Color(0.1f, 0f, 0f) };
        renderer.SortingOrder = 3;
        root.AddComponent<BlobShadow>().Radius = 0.7f;
        var fx = Create("Confetti", root).AddComponent<ParticleEmitter>();
        fx.Loop = false;
        // With this off, the copy must come up not playing, which the IsPlaying check below relies
        // on.
        fx.PlayOnAwake = false;
        fx.Bursts = new[] { new ParticleBurst(0f, 80) };
        fx.StartColorChoices = new[] { Color.Red, Color.Yellow };
        fx.SizeOverLife = new[] { 1f, 0f };
        fx.Space = SimulationSpace.World;
        fx.Gravity = new Vector3(0f, -4f, 0f);
        var sun = Create("Sun", root).AddComponent<Light>();
        sun.Intensity = 1.3f;
        Create("Sky", root).AddComponent<GradientBackdrop>().Horizon = 0.3f;

        var json = TemplateWriter.Write(root);
        var template = Template.FromJson(json, "figure.prefab");
        // The failure message carries the logged errors and the JSON, since a null template alone
        // would not show which part was rejected.
        Assert.True(template is not null, string.Join("\n", Errors) + "\n" + json);
        var copy = template!.Instantiate()!;

        var r = copy.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveType.Capsule, copy.GetComponent<MeshFilter>()!.Primitive);
        // The copy gets the same shared mesh instance as any other capsule, so naming the
        // primitive is enough to restore its geometry.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Capsule), r.Mesh);
        Assert.Equal("PlayerMat_Body", r.SharedMaterial!.Name);
        Assert.Equal(new Color(0.9f, 0.4f, 0.3f), r.SharedMaterial.Color);
        Assert.Equal(new Color(0.1f, 0f, 0f), r.SharedMaterial.Emission);
        Assert.Equal(3, r.SortingOrder);
        Assert.Equal(0.7f, copy.GetComponent<BlobShadow>()!.Radius);
        // Children are looked up by name under the copy's root, so these checks also cover the
        // hierarchy and its names.
        var e = copy.Transform.Find("Confetti")!.SceneObject.GetComponent<ParticleEmitter>()!;
        Assert.False(e.IsPlaying);
        Assert.Equal(80, e.Bursts[0].Count);
        Assert.Equal(new[] { Color.Red, Color.Yellow }, e.StartColorChoices);
        Assert.Equal(SimulationSpace.World, e.Space);
        Assert.Equal(new Vector3(0f, -4f, 0f), e.Gravity);
        Assert.Equal(1.3f, copy.Transform.Find("Sun")!.SceneObject.GetComponent<Light>()!.Intensity);
        Assert.Equal(0.3f, copy.Transform.Find("Sky")!.SceneObject.GetComponent<GradientBackdrop>()!.Horizon);

        // The copy's material is its own: changing it leaves the original alone.
        r.Material.Color = Color.Black;
        Assert.Equal(new Color(0.9f, 0.4f, 0.3f), renderer.SharedMaterial!.Color);
        // Errors are checked last so that writing, reading, instantiating and the material change
        // are all covered.
        Assert.Empty(Errors);
    }
}
