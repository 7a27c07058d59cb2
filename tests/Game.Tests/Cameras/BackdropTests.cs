/*
 * Checks three camera-driven components by running frames and projecting the result back through
 * the camera. Camera3DBG scales a quad to the view, PlayerCamera places a target at a chosen
 * height in the view, and FullScreenWorldCanvas sizes a world-space canvas. Many expected values
 * are viewport coordinates, where (0, 0) is the bottom left, (1, 1) the top right and Z the depth
 * in front of the camera. Tests set the component's fields first and tick afterwards, because the
 * components do their work during frames.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.UI;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Cameras;

/// <summary>The backdrop quad, the pinned target and the full-screen world canvas against real cameras.</summary>
public sealed class BackdropTests : GameTestBase
{
    private const float Eps = 1e-3f;

    [Theory]
    [InlineData(9f / 16f, 60f, 10f, 0f, 0f)]
    [InlineData(3f / 4f, 45f, 100f, 20f, 30f)]
    [InlineData(1f, 90f, 5f, -15f, 200f)]
    [InlineData(16f / 9f, 30f, 40f, 35f, -60f)]
    [InlineData(2.2f, 75f, 1f, 0f, 90f)]
    public void The_backdrop_fills_the_view_edge_to_edge_at_any_aspect(float aspect, float fov, float distance, float pitch, float yaw)
    {
        var cam = MakeCamera(new Vector3(3f, 7f, -12f), Rotation.Euler(pitch, yaw, 0f), fov);
        cam.SetAspect(aspect);
        // The component leaves the quad's rotation alone, so the quad must already face as the
        // camera does for its corners to meet those of the view.
        var quad = MakeQuad(cam.Transform.Rotation);
        var bg = Create("Backdrop").AddComponent<Camera3DBG>();
        bg.m_camera = cam;
        bg.meshRenderer = quad;
        bg.distance = distance;

        Tick();

        var t = quad.Transform;
        // Pairs each local corner of the unit quad with the viewport corner it must land on.
        var corners = new[] { (-0.5f, -0.5f, 0f, 0f), (0.5f, -0.5f, 1f, 0f), (0.5f, 0.5f, 1f, 1f), (-0.5f, 0.5f, 0f, 1f) };
        foreach (var (x, y, vx, vy) in corners)
        {
            var v = cam.WorldToViewportPoint(t.TransformPoint(new Vector3(x, y, 0f)));
            Assert.Equal(vx, v.X, Eps);
            Assert.Equal(vy, v.Y, Eps);
            // The tolerance is relative to the depth: 0.1 at a distance of 100, but 0.001 at a
            // distance of 1.
            Assert.Equal(distance, v.Z, distance * Eps);
        }

        // frustumWeight holds the width, which is the height times the aspect.
        Assert.Equal(aspect * bg.frustumHeight, bg.frustumWeight, Eps);
    }

    [Fact]
    public void A_sixty_degree_view_at_ten_is_eleven_point_five_high_and_the_quad_keeps_its_rotation()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, 60f);
        cam.SetAspect(0.5f);
        var tilt = Rotation.Euler(0f, 0f, 10f);
        var quad = MakeQuad(tilt);
        var bg = Create("Backdrop").AddComponent<Camera3DBG>();
        bg.m_camera = cam;
        bg.meshRenderer = quad;
        bg.distance = 10f;

        Tick();

        // The height is 2 * 10 * tan(30 degrees) = 11.547, and an aspect of 0.5 makes the width
        // half of that.
        Assert.Equal(11.547f, bg.frustumHeight, Eps);
        Assert.Equal(5.7735f, bg.frustumWeight, Eps);
        Assert.Equal(new Vector3(5.7735f, 11.547f, 1f), quad.Transform.LocalScale, new VectorComparer(Eps));
        Assert.Equal(new Vector3(0f, 0f, 10f), quad.Transform.Position, new VectorComparer(Eps));
        Assert.Equal(tilt, quad.Transform.Rotation);

        // Sized once: a later change of view is not followed.
        cam.FieldOfView = 90f;
        Tick(3);
        Assert.Equal(11.547f, quad.Transform.LocalScale.Y, Eps);
    }

    [Fact]
    public void A_backdrop_without_its_quad_or_camera_names_the_missing_field_and_touches_nothing()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, 60f);
        var noQuad = Create("NoQuad").AddComponent<Camera3DBG>();
        noQuad.m_camera = cam;
        var quad = MakeQuad(Quaternion.Identity);
        var noCam = Create("NoCam").AddComponent<Camera3DBG>();
        noCam.meshRenderer = quad;

        Tick(2);

        // Two components each lack one reference, and each error must carry both the object's name
        // and the field's name.
        Assert.Contains(Errors, e => e.Contains("NoQuad") && e.Contains("meshRenderer"));
        Assert.Contains(Errors, e => e.Contains("NoCam") && e.Contains("m_camera"));
        // This quad belongs to the component without a camera, so its unchanged scale shows that
        // no sizing was done.
        Assert.Equal(Vector3.One, quad.Transform.LocalScale);
    }

    /// <summary>
    /// yRange counts from the centre line in half views: 0 gives viewport y 0.5, 0.5 gives 0.75, 1
    /// the top edge and -1 the bottom edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, -2f)]
    [InlineData(-1f, 0.25f)]
    public void The_pinned_target_sits_yRange_of_the_half_view_above_the_centre_line(float yRange, float offsetY)
    {
        // A camera 20 units behind z = 0 makes the pinned point itself lie on that plane.
        var cam = MakeCamera(new Vector3(4f, 2f, -20f), Quaternion.Identity, 50f);
        cam.SetAspect(9f / 16f);
        var target = Create("Target").Transform;
        var pin = Create("Pin").AddComponent<PlayerCamera>();
        pin.m_camera = cam;
        pin.target = target;
        pin.yRange = yRange;
        pin.offsetY = offsetY;

        Tick();

        Assert.Equal(0f, target.Position.Z);
        var v = cam.WorldToViewportPoint(pin.worldPos);
        Assert.Equal(0.5f, v.X, Eps);
        Assert.Equal(0.5f + (0.5f * yRange), v.Y, Eps);
        // offsetY is in world units and moves the target only, which is why worldPos itself still
        // projects to the yRange height above.
        Assert.Equal(pin.worldPos + new Vector3(0f, offsetY, 0f), target.Position, new VectorComparer(Eps));
    }

    [Fact]
    public void With_yRange_zero_a_turned_camera_pins_the_target_twenty_ahead_flattened_onto_z_zero()
    {
        var cam = MakeCamera(new Vector3(1f, 5f, -3f), Rotation.Euler(30f, 40f, 0f), 60f);
        var target = Create("Target").Transform;
        var pin = Create("Pin").AddComponent<PlayerCamera>();
        pin.m_camera = cam;
        pin.target = target;
        // yRange is not set here, so the test relies on its default being zero.
        pin.offsetY = 2f;

        Tick();

        var ahead = cam.Transform.Position + (cam.Transform.Forward * 20f);
        // The point ahead keeps its x and y and has only its z replaced. It lies at about z = 10.3
        // before that, so the target is not where the line of sight crosses the plane.
        Assert.Equal(new Vector3(ahead.X, ahead.Y + 2f, 0f), target.Position, new VectorComparer(Eps));
    }

    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.25f, -0.1f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, -0.2f, 0.3f)]
    public void The_world_canvas_covers_the_main_camera_view(bool orthographic, float offsetX, float offsetY)
    {
        var cam = MakeCamera(new Vector3(2f, 3f, -10f), Quaternion.Identity, 60f);
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        cam.SetAspect(9f / 16f);
        var obj = Create("WorldCanvas");
        obj.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        // The RectTransform is fetched without being added, so the Canvas has to be added first.
        var rect = obj.GetComponent<RectTransform>()!;
        obj.Transform.LocalScale = new Vector3(0.01f, 0.02f, 1f);
        // The fit overwrites x and y, while z = 6 is kept and fixes the depth at which the view is
        // measured.
        obj.Transform.Position = new Vector3(0f, 0f, 6f);
        var fit = obj.AddComponent<FullScreenWorldCanvas>();
        fit._offsetXPercent = offsetX;
        fit._offsetYPercent = offsetY;

        Tick(2);

        // View size at the canvas's plane, 16 units in front of the camera.
        var h = orthographic ? 10f : 2f * 16f * MathF.Tan(MathF.PI / 6f);
        var w = h * 9f / 16f;
        // The rect is in local units, so the world size is divided by the scale: the orthographic
        // view gives 5.625 / 0.01 = 562.5 wide and 10 / 0.02 = 500 high.
        Assert.Equal(w / 0.01f, rect.Rect.Width, 0.05f);
        Assert.Equal(h / 0.02f, rect.Rect.Height, 0.05f);
        // Offsets are fractions of the view size, so 0.25 moves the canvas a quarter of the view's
        // width.
        Assert.Equal(new Vector3(2f + (w * offsetX), 3f + (h * offsetY), 6f), obj.Transform.Position, new VectorComparer(Eps));

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are the bottom left and top right; an offset shifts both by the same
        // viewport amount.
        var bl = cam.WorldToViewportPoint(corners[0]);
        var tr = cam.WorldToViewportPoint(corners[2]);
        Assert.Equal(offsetX, bl.X, Eps);
        Assert.Equal(offsetY, bl.Y, Eps);
        Assert.Equal(1f + offsetX, tr.X, Eps);
        Assert.Equal(1f + offsetY, tr.Y, Eps);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_world_canvas_without_a_main_camera_stays_put_and_warns_once()
    {
        var obj = Create("WorldCanvas");
        var rect = obj.AddComponent<RectTransform>();
        var size = rect.Rect.Size;
        obj.AddComponent<FullScreenWorldCanvas>();

        Tick(5);

        Assert.Equal(size, rect.Rect.Size);
        // Five frames have passed, so a warning repeated per frame would fail here.
        Assert.Single(Warnings, w => w.Contains("WorldCanvas") && w.Contains("no main camera"));
    }

    /// <summary>
    /// The tag matters to FullScreenWorldCanvas, which is handed no camera and looks for the main
    /// one. The other two components get theirs through a field.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Quaternion rotation, float fov)
    {
        var obj = Create("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.SetPositionAndRotation(position, rotation);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// The quad stays at the origin with unit scale, so a test can tell from either value whether a
    /// component has touched it.
    /// </summary>
    private MeshRenderer MakeQuad(Quaternion rotation)
    {
        var obj = Create("Quad");
        obj.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        obj.Transform.Rotation = rotation;
        return obj.AddComponent<MeshRenderer>();
    }
}
