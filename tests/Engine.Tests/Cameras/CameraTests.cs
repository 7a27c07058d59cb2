/*
 * Checks the camera's mappings between world, viewport and screen space, and how cameras are
 * chosen, ordered and kept from bad values. The expected pixels rest on a screen of 540 by 960,
 * whose centre is 270, 480. Tests with exact answers use a camera at the origin facing +z; those
 * that compare two mappings use MakeCamera, whose shifted and tilted pose would expose mixed-up
 * axes.
 */
using System.Numerics;
using Tavo.Engine.Cameras;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Cameras;

public sealed class CameraTests : EngineTestBase
{
    private Camera MakeCamera(string name = "Cam", bool orthographic = false)
    {
        var cam = Create(name).AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.Transform.Position = new Vector3(1f, 4f, -10f);
        cam.Transform.EulerAngles = new Vector3(20f, 35f, 0f);
        return cam;
    }

    [Theory]
    [InlineData(false, 3f, 5f, 0.5f)]
    [InlineData(false, -2f, 1f, 12f)]
    [InlineData(true, 3f, 5f, 0.5f)]
    [InlineData(true, -2f, 1f, 12f)]
    public void World_to_screen_to_world_round_trips(bool orthographic, float x, float y, float z)
    {
        var cam = MakeCamera(orthographic: orthographic);
        var world = new Vector3(x, y, z);

        // The screen point keeps the view depth in z, without which the inverse could not pick one
        // point along the line of sight.
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        var viaViewport = cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world));

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        Assert.True(Vector3.Distance(world, viaViewport) < 1e-3f, $"{world} came back as {viaViewport}");
    }

    [Fact]
    public void Screen_space_is_left_handed_with_origin_bottom_left_and_depth_in_z()
    {
        var cam = Create("Cam").AddComponent<Camera>();   // at the origin looking along +z
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        var rightUp = cam.WorldToScreenPoint(new Vector3(1f, 1f, 5f));

        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(5f, centre.Z, 4);
        Assert.True(rightUp.X > centre.X && rightUp.Y > centre.Y);

        // Top edge of a 60 degree view at depth 5 is 5 * tan(30 degrees) up.
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 5f));
        Assert.Equal(5f * MathF.Tan(MathF.PI / 6f), top.Y, 4);
        Assert.Equal(540f / 960f, cam.Aspect, 5);
    }

    [Fact]
    public void Viewport_rectangle_maps_into_its_part_of_the_screen()
    {
        var cam = Create("Cam").AddComponent<Camera>();
        // The right half and bottom half of the screen: x starts at 270, the size is 270 by 480,
        // and the centre is 270 + 135 = 405 by 240. Halving both sides leaves the aspect at
        // 0.5625.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);

        Assert.Equal(new Rect(270f, 0f, 270f, 480f), cam.PixelRect);
        Assert.Equal(270, cam.PixelWidth);
        Assert.Equal(new Vector3(405f, 240f, 3f), cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 3f)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 3f), cam.ScreenToViewportPoint(new Vector3(405f, 240f, 3f)));
        Assert.Equal(270f / 480f, cam.Aspect, 5);

        cam.SetPixelRect(new Rect(0f, 0f, 540f, 960f));
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), cam.Rect);
    }

    [Fact]
    public void Orthographic_view_corners_at_depth_zero_span_the_view()
    {
        var cam = Create("Cam").AddComponent<Camera>();
        cam.Orthographic = true;
        // The size is half the view's height: 8 gives 16 units high and 16 * 540 / 960 = 9 wide.
        cam.OrthographicSize = 8f;

        var a = cam.ViewportToWorldPoint(new Vector3(0f, 0f, 0f));
        var b = cam.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));

        Assert.Equal(16f, b.Y - a.Y, 4);
        Assert.Equal(16f * 540f / 960f, b.X - a.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_point_rays_start_on_the_near_plane_and_pass_through_the_point(bool orthographic)
    {
        var cam = MakeCamera(orthographic: orthographic);
        var target = new Vector3(2f, 1f, 3f);
        var screen = cam.WorldToScreenPoint(target);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(1f, ray.Direction.Length(), 4);
        Assert.Equal(cam.NearClipPlane, cam.WorldToViewportPoint(ray.Origin).Z, 3);
        // The ray was made from x and y alone, so the target's distance along it is found by
        // projection; the point at that distance must land on the target.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);

        var centre = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        Assert.True(Vector3.Distance(centre.Direction, cam.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Main_is_the_enabled_tagged_camera_else_the_first_enabled()
    {
        Assert.Null(Camera.Main);
        var first = Create("First").AddComponent<Camera>();
        var tagged = Create("Tagged").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        // The tag beats creation order only while the camera is enabled and its object active.
        // Each is switched off in turn below, and Main falls back to the first camera.
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        tagged.Enabled = true;
        tagged.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_are_listed_in_depth_order_and_cull_by_layer()
    {
        var back = Create("Back").AddComponent<Camera>();
        var ui = Create("UI").AddComponent<Camera>();
        var world = Create("World").AddComponent<Camera>();
        // world keeps its default depth, which sorts between -1 and 10; raising it to 20 later
        // must move it to the end of the list.
        back.Depth = -1f;
        ui.Depth = 10f;
        ui.CullingMask = 1 << 5;

        Assert.Equal(new[] { back, world, ui }, Camera.AllCameras);
        world.Depth = 20f;
        Assert.Equal(new[] { back, ui, world }, Camera.AllCameras);
        Assert.True(ui.SeesLayer(5));
        Assert.False(ui.SeesLayer(0));
        Assert.False(ui.SeesLayer(40));
        Assert.True(world.SeesLayer(31));
    }

    [Fact]
    public void Projection_matrix_agrees_with_the_viewport_mapping()
    {
        var cam = MakeCamera();
        var world = new Vector3(2f, 3f, 8f);
        // System.Numerics treats vectors as rows, so the view matrix is applied before the
        // projection. Dividing by W gives -1..1, which (n + 1) * 0.5 maps to 0..1, and W itself
        // equals the view depth.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1f), cam.WorldToCameraMatrix), cam.ProjectionMatrix);
        var vp = cam.WorldToViewportPoint(world);

        Assert.Equal(vp.X, ((clip.X / clip.W) + 1f) * 0.5f, 4);
        Assert.Equal(vp.Y, ((clip.Y / clip.W) + 1f) * 0.5f, 4);
        Assert.Equal(vp.Z, clip.W, 4);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_warning_and_never_make_nan()
    {
        var cam = Create("Cam").AddComponent<Camera>();
        // The zero size and the negative aspect leave the values 5 and 540 / 960 in place, and 500
        // is limited to 179. Together with NaN that makes the four warnings counted below.
        cam.FieldOfView = float.NaN;
        cam.OrthographicSize = 0f;
        cam.SetAspect(-1f);
        cam.FieldOfView = 500f;

        Assert.Equal(179f, cam.FieldOfView);
        Assert.Equal(5f, cam.OrthographicSize);
        Assert.Equal(540f / 960f, cam.Aspect, 5);
        Assert.Equal(4, Warnings.Count(w => w.Contains("'Cam'")));

        // This point lies in the camera's own plane, at depth 0, where a plain perspective divide
        // would give infinity or NaN.
        var inPlane = cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        Assert.True(float.IsFinite(inPlane.X) && float.IsFinite(inPlane.Y));
    }
}
