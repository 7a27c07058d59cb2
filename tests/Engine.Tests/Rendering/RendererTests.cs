/*
 * Checks the visible contract of the rendering components: who owns a material, which mesh a
 * renderer draws, what the render world lists, and the values computed for light, shadow and
 * backdrop. MakeMesh builds the filter and renderer pair for the mesh tests. Rejected input is
 * judged by both the resulting value and the messages collected in Errors or Warnings.
 */
using System.Numerics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Rendering;

public class RendererTests : EngineTestBase
{
    /// <summary>
    /// Passing null for shared leaves the renderer without an assigned material, the case in which
    /// Material falls back to one named Default.
    /// </summary>
    private MeshRenderer MakeMesh(string name, Material? shared, PrimitiveType type = PrimitiveType.Box)
    {
        var o = Create(name);
        o.AddComponent<MeshFilter>().Primitive = type;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void A_renderers_own_material_never_changes_the_shared_one_or_another_renderer()
    {
        var shared = new Material("PlayerMat_Body", new Color(0.2f, 0.4f, 0.9f));
        var a = MakeMesh("a", shared);
        var b = MakeMesh("b", shared);

        // The first read of Material makes a private copy and puts it in place of the shared one.
        // Later reads return that copy, and SharedMaterial then returns it as well.
        var own = a.Material;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.StartsWith("PlayerMat_Body", own.Name);
        Assert.Equal(new Color(0.2f, 0.4f, 0.9f), shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(own, b.Material);
        Assert.Equal(new Color(0.2f, 0.4f, 0.9f), b.Material.Color);

        // Assigning a shared material again drops the own copy.
        a.SharedMaterial = shared;
        // The assignment discards the red copy, so this read has to make a new one.
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Named_colours_travel_with_a_copy_and_absent_ones_are_reported()
    {
        var m = new Material("Trail", Color.White);
        Assert.False(m.HasColor("_TintColor"));
        // Reading an absent colour gives Clear, which can't be told from a stored Clear; HasColor
        // makes that distinction.
        Assert.Equal(Color.Clear, m.GetColor("_TintColor"));

        m.SetColor("_TintColor", new Color(1f, 0.5f, 0f, 0.5f));
        m.SetColor(Material.ColorProperty, Color.Blue);
        var copy = new Material(m);
        // Changing the copy after construction shows that it holds its own named colours: the
        // original still returns the orange set before copying.
        copy.SetColor("_TintColor", Color.Black);

        Assert.True(copy.HasColor("_TintColor"));
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), m.GetColor("_TintColor"));
        // Setting ColorProperty by name and reading Color reach the same value, and the copy takes
        // it along.
        Assert.Equal(Color.Blue, copy.Color);
    }

    [Fact]
    public void A_renderer_draws_its_filters_mesh_or_one_made_in_code()
    {
        var r = MakeMesh("m", null, PrimitiveType.Sphere);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Sphere), r.Mesh);

        // The corners run origin, +Y, +X, so the cross product of the edges is -Z and matches the
        // given normals.
        var custom = Mesh.Create("tri", new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ }, new Vector2[3], new[] { 0, 1, 2 });
        r.Filter!.SetMesh(custom);
        Assert.Same(custom, r.Mesh);
        Assert.Equal("Default", r.Material.Name);
    }

    /// <summary>
    /// The rows break one rule each: a normal for every vertex, an index count divisible by three,
    /// indices below the vertex count (2 is too high for two vertices), and finite positions.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[], int[]> BadMeshes => new()
    {
        { new[] { Vector3.Zero, Vector3.One }, new[] { Vector3.UnitY }, new[] { 0, 1, 1 } },
        { new[] { Vector3.Zero, Vector3.One }, new[] { Vector3.UnitY, Vector3.UnitY }, new[] { 0, 1 } },
        { new[] { Vector3.Zero, Vector3.One }, new[] { Vector3.UnitY, Vector3.UnitY }, new[] { 0, 1, 2 } },
        { new[] { Vector3.Zero, new Vector3(float.NaN, 0f, 0f) }, new[] { Vector3.UnitY, Vector3.UnitY }, new[] { 0, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_mesh_whose_arrays_do_not_fit_is_refused_with_one_error(Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        Assert.Null(Mesh.Create("bad", vertices, normals, new Vector2[vertices.Length], triangles));
        Assert.Single(Errors, e => e.Contains("'bad'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_render_world_lists_what_exists_and_forgets_the_destroyed()
    {
        var mesh = MakeMesh("mesh", null);
        var sprite = Create("sprite").AddComponent<SpriteRenderer>();
        var off = Create("off").AddComponent<Light>();
        // The disabled light is created before the sun, so choosing simply the first light would
        // pick the wrong one.
        off.Enabled = false;
        var sun = Create("sun").AddComponent<Light>();
        var sky = Create("sky").AddComponent<GradientBackdrop>();
        var shadow = Create("shadow").AddComponent<BlobShadow>();
        var world = RenderWorld.Current!;

        Assert.Equal(new[] { mesh }, world.MeshRenderers);
        Assert.Equal(new[] { sprite }, world.SpriteRenderers);
        Assert.Same(sun, world.MainLight);
        Assert.Same(sky, world.Backdrop);
        Assert.Equal(new[] { shadow }, world.BlobShadows);

        mesh.SceneObject.SetActive(false);
        Assert.False(mesh.IsVisible);
        EngineObject.Destroy(mesh.SceneObject);
        EngineObject.Destroy(sun.SceneObject);
        // Destroy is followed by a frame before the lists are read, so the test relies on removal
        // only by the end of that frame.
        Tick();

        Assert.Empty(world.MeshRenderers);
        // The light that remains is disabled: it stays in Lights but doesn't qualify as the main
        // light.
        Assert.Null(world.MainLight);
        Assert.Equal(new[] { off }, world.Lights);
    }

    [Fact]
    public void The_light_tints_by_hemisphere_and_lights_what_faces_it()
    {
        var light = Create("sun").AddComponent<Light>();
        // The light points almost straight down. The small Z part keeps the direction off the
        // vertical, where the turn about it would be undetermined.
        light.Transform.LookAt(new Vector3(0f, -1f, 0.001f));
        light.AmbientColor = Color.Black;
        light.SkyColor = new Color(0f, 0f, 1f);
        light.GroundColor = new Color(0f, 1f, 0f);
        light.Color = new Color(1f, 0f, 0f);

        var up = light.Illumination(Vector3.UnitY);
        var down = light.Illumination(-Vector3.UnitY);

        // A surface facing up gets the red direct light plus the blue sky and no green ground. One
        // facing down gets the ground colour and no direct light.
        Assert.True(up.R > 0.99f && up.B > 0.99f && up.G < 0.01f, up.ToString());
        Assert.True(down.R < 0.01f && down.G > 0.99f, down.ToString());
    }

    [Fact]
    public void The_blob_shadow_fades_as_its_object_rises()
    {
        var shadow = Create("figure").AddComponent<BlobShadow>();
        shadow.Radius = 0.6f;
        shadow.Opacity = 0.5f;
        shadow.FadeHeight = 2f;

        Assert.True(shadow.TryGetShadow(out var centre, out var radius, out var alpha));
        Assert.Equal((0.6f, 0.5f), (radius, alpha));
        Assert.Equal(Vector3.Zero, centre);

        shadow.Transform.Position = new Vector3(3f, 1f, 4f);
        Assert.True(shadow.TryGetShadow(out centre, out radius, out alpha));
        // The shadow lies on the ground at height 0, directly below the object.
        Assert.Equal(new Vector3(3f, 0f, 4f), centre);
        // Opacity falls linearly with height: 0.5 × (1 - 1 / 2) = 0.25. The radius shrinks too.
        Assert.Equal(0.25f, alpha, 4);
        Assert.True(radius < 0.6f);

        shadow.Transform.Position = new Vector3(0f, 2.5f, 0f);
        // At 2.5 the object is above the fade height of 2, so there is no shadow to draw.
        Assert.False(shadow.TryGetShadow(out _, out _, out _));
    }

    [Fact]
    public void Bad_sizes_are_clamped_and_non_numbers_refused_with_a_warning_each()
    {
        var shadow = Create("figure").AddComponent<BlobShadow>();
        shadow.Radius = -1f;
        shadow.Offset = new Vector3(float.NaN, 0f, 0f);
        shadow.FadeHeight = float.PositiveInfinity;

        Assert.True(shadow.Radius > 0f);
        Assert.Equal(Vector3.Zero, shadow.Offset);
        // An infinite value is refused and not clamped, so the earlier 4 remains. The negative
        // radius, by contrast, is replaced by a positive one.
        Assert.Equal(4f, shadow.FadeHeight);
        Assert.Equal(3, Warnings.Count());
        Assert.All(Warnings, w => Assert.Contains("'figure'", w));
    }

    [Fact]
    public void The_backdrop_runs_from_bottom_through_horizon_to_top()
    {
        var sky = Create("sky").AddComponent<GradientBackdrop>();
        sky.Bottom = Color.Black;
        sky.HorizonColor = Color.Gray;
        sky.Top = Color.White;
        sky.Horizon = 0.5f;

        // Heights outside 0 to 1 take the nearest end colour, so -1 gives Bottom and 2 gives Top.
        Assert.Equal(Color.Black, sky.Evaluate(-1f));
        Assert.Equal(Color.Gray, sky.Evaluate(0.5f));
        Assert.Equal(Color.White, sky.Evaluate(2f));
        // 0.25 is halfway from the bottom to the horizon at 0.5, so red is halfway from 0 to the
        // grey's 0.5.
        Assert.Equal(0.25f, sky.Evaluate(0.25f).R, 4);
    }
}
