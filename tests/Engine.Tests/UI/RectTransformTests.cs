/*
 * Checks UI geometry: how anchors, pivots and offsets become rectangles, how screen points map
 * into them, and how the canvas scaler, layout group, text and images work out sizes.
 * RectTransformTests gets a ticked 540x960 root canvas from its base constructor, hangs rectangles
 * under it with Rect and Add, and compares them with hand-worked numbers. Changes to the screen or
 * to a layout group are read back after a Tick, since the frame applies them. WorldCanvasTests
 * builds its own camera, canvas and event system because its canvas stands in the scene.
 */
using System.Numerics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;

namespace Tavo.Engine.Tests.UI;

public sealed class RectTransformTests : UITestBase
{
    /// <summary>
    /// The anchors span the parent, so the size is the parent's less the offsets: 540 - 10 - 30 =
    /// 500 wide and 960 - 20 - 40 = 900 high.
    /// </summary>
    [Fact]
    public void Root_canvas_covers_the_screen_and_a_stretched_child_follows_it()
    {
        Assert.Equal(new Vector2(540, 960), RootRect.Size);
        var full = Rect("full", null, Vector2.Zero, Vector2.Zero);
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        full.OffsetMin = new Vector2(10, 20);
        full.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(500, 900), full.Size);
        var child = Rect("child", full.SceneObject, new Vector2(5, 5), new Vector2(50, 50));
        var resized = 0;
        full.SizeChanged += _ => resized++;

        // Doubling the width gives 1080 - 10 - 30 = 1040. SizeChanged must fire once, while
        // offsets and anchored positions are inputs and stay as they were set.
        Runtime.Screen.Width = 1080;
        Tick(1);
        Assert.Equal(1, resized);
        Assert.Equal(new Vector2(1040, 900), full.Size);
        Assert.Equal(new Vector2(5, 5), child.AnchoredPosition);
        Assert.Equal(new Vector2(10, 20), full.OffsetMin);
    }

    [Fact]
    public void Anchors_pivot_and_size_make_the_rect_and_the_local_position()
    {
        var parent = Rect("parent", null, Vector2.Zero, new Vector2(200, 100));
        var rt = Rect("corner", parent.SceneObject, Vector2.Zero, new Vector2(40, 20));
        // Both anchors sit on the parent's top right corner, (100, 50) from its centre. The pivot
        // is the rectangle's own top right corner, so an offset of (-5, -5) gives the local
        // position (95, 45) and the rect extends left and down from there.
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(1, 1);
        rt.AnchoredPosition = new Vector2(-5, -5);
        Assert.Equal(new Rect(-40, -20, 40, 20), rt.Rect);
        Assert.Equal(new Vector3(95, 45, 0), rt.Transform.LocalPosition);

        rt.AnchoredPosition3D = new Vector3(1, 2, -300);
        Assert.Equal(-300, rt.Transform.LocalPosition.Z);

        // A local position set directly reads back as the anchored position.
        rt.Transform.LocalPosition = new Vector3(100, 50, 0);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);

        // A NaN in one component rejects the whole vector: the valid height of 1 is not taken
        // either.
        rt.SizeDelta = new Vector2(float.NaN, 1);
        Assert.Equal(new Vector2(40, 20), rt.SizeDelta);
    }

    [Fact]
    public void Screen_point_to_local_point_in_a_scaled_and_moved_rectangle()
    {
        var rt = Rect("box", null, new Vector2(100, -200), new Vector2(100, 100));
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        Tick(1);
        // Canvas centre is (270, 480): the box's pivot sits at (370, 280) on screen.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(390, 300), null, out var local));
        // (390, 300) lies (20, 20) from the pivot, and the scale of 2 halves that.
        Assert.Equal(new Vector2(10, 10), local);
        // Scaled by 2, the box covers 270 to 470 across and 180 to 380 up, and its far edge counts
        // as inside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(470, 380)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(471, 380)));

        // After a quarter turn the box's own X axis points up the screen, so 20 pixels up reads as
        // 10 along X. The query sees the rotation without a Tick.
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(370, 300), null, out local));
        Assert.Equal(10f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
    }

    /// <summary>
    /// Match 0 takes the width ratio and match 1 the height ratio: 2400 / 1080 = 2.2222 and 1080 /
    /// 1920 = 0.5625. In the first two cases both ratios agree, so the match value makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(2400, 1080, 1f, 0.5625f)]
    [InlineData(2400, 1080, 0f, 2.2222223f)]
    public void Canvas_scaler_matches_width_or_height(int w, int h, float match, float expected)
    {
        var scaler = CanvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        Runtime.Screen.Width = w;
        Runtime.Screen.Height = h;
        Tick(1);
        Assert.Equal(expected, RootCanvas.ScaleFactor, 4);
        Assert.Equal(w / expected, RootRect.Size.X, 2);
    }

    [Fact]
    public void Horizontal_layout_places_children_with_padding_and_spacing()
    {
        var row = Rect("row", null, Vector2.Zero, new Vector2(400, 100));
        var group = Add<HorizontalLayoutGroup>(row);
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 20;
        var a = Rect("a", row.SceneObject, Vector2.Zero, new Vector2(50, 40));
        var b = Rect("b", row.SceneObject, Vector2.Zero, new Vector2(70, 40));
        var hidden = Rect("hidden", row.SceneObject, Vector2.Zero, new Vector2(70, 40));
        // An inactive child takes no room: counted, it would widen the centred content below from
        // 140 to 230.
        hidden.SceneObject.SetActive(false);
        Tick(1);
        // In the row's space: x from -200, top at +50.
        Assert.Equal(new Vector3(-200 + 10 + 25, 50 - 5 - 20, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(-200 + 10 + 50 + 20 + 35, 25, 0), b.Transform.LocalPosition);

        group.ChildAlignment = Tavo.Engine.Gui.TextAnchor.MiddleCenter;
        Tick(1);
        // 140 wide in 380: starts 120 in from the padding.
        Assert.Equal(-200 + 10 + 120 + 25, a.Transform.LocalPosition.X, 3);
        Assert.Equal(0, a.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Text_wraps_at_words_to_its_width_and_truncates_to_its_height()
    {
        // Without a renderer's measure a glyph is 0.55 of the size: 11 px at size 20.
        var text = Add<Text>(Rect("label", null, Vector2.Zero, new Vector2(130, 50)));
        text.FontSize = 20;
        text.Content = "one two three four";
        var lines = new List<string>();
        text.GetLines(lines);
        // At 11 pixels a glyph, 130 pixels hold 11 characters; "one two three" has 13, so the line
        // breaks before "three". GetLines replaces what the list held, which the reuse below
        // relies on.
        Assert.Equal(new[] { "one two", "three four" }, lines);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.GetLines(lines);
        Assert.Single(lines);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // These 31 characters need three lines of at most 11, and a height of 50 at size 20 leaves
        // room for two.
        text.Content = "a b c d e f g h i j k l m n o p";
        text.GetLines(lines);
        Assert.Equal(2, lines.Count);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.GetLines(lines);
        Assert.True(lines.Count > 2);
        // Measure is static, so the finally block must clear it or later tests would measure with
        // this delegate.
        Text.Measure = (_, size, run) => run.Length * size;
        try
        {
            Assert.Equal(200f, text.MeasureWidth("abcdefghij"));
        }
        finally
        {
            Text.Measure = null;
        }
    }

    [Fact]
    public void Image_fill_and_native_size()
    {
        var rt = Rect("img", null, Vector2.Zero, new Vector2(10, 10));
        var image = Add<Image>(rt);
        image.FillAmount = 3f;
        Assert.Equal(1f, image.FillAmount);
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        var vh = new VertexHelper();
        image.PopulateMesh(vh);
        Assert.Equal(4, vh.VertexCount);
        // A quarter of the 10-unit width is 2.5, so the filled quad's right edge lies at -2.5.
        Assert.Equal(-5f + 2.5f, vh.Vertices[2].Position.X, 4);

        image.FillMethod = FillMethod.Radial360;
        image.PopulateMesh(vh);
        Assert.True(vh.IndexCount >= 3);

        image.Sprite = Tavo.Engine.Assets.Sprite.FromTexture(new Tavo.Engine.Assets.Texture(64, 32, new byte[64 * 32 * 4]));
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), rt.Size);

        // The helper still holds the radial mesh here, so a count of zero shows that PopulateMesh
        // clears it first.
        var empty = Add<RaycastArea>(Rect("area", null, Vector2.Zero, new Vector2(10, 10)));
        empty.PopulateMesh(vh);
        Assert.Equal(0, vh.VertexCount);
    }
}

public sealed class WorldCanvasTests : Tavo.Engine.Tests.Support.EngineTestBase
{
    [Fact]
    public void A_world_space_canvas_is_hit_through_its_camera()
    {
        var camObj = Create("Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Tavo.Engine.Cameras.Camera>();
        var canvasObj = Create("WorldCanvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        canvasObj.AddComponent<GraphicRaycaster>();
        var rt = canvasObj.GetComponent<RectTransform>()!;
        // The canvas is 2 by 2 world units, ten units in front of the camera, so the screen centre
        // (270, 480) falls on its middle and (10, 10) misses it.
        rt.SizeDelta = new Vector2(2, 2);
        canvasObj.AddComponent<Image>();
        Create("EventSystem").AddComponent<Tavo.Engine.UI.EventSystems.EventSystem>();
        Tick(2);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(270, 480), cam, out var local));
        Assert.Equal(0f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Host.Input.Down(Host.Frames, 0, new Vector2(270, 480));
        Host.Input.Down(Host.Frames, 1, new Vector2(10, 10));
        Tick(1);
        var es = Tavo.Engine.UI.EventSystems.EventSystem.Current!;
        Assert.True(es.IsPointerOverGameObject(0));
        Assert.False(es.IsPointerOverGameObject(1));
    }
}
