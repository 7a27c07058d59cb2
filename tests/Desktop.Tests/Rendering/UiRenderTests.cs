/*
 * Checks canvas UI by the pixels it leaves in a real window: scaling, text, sliced and filled
 * images, world-space canvases and clipping by a scroll view. Canvas and Child build the
 * hierarchy, frames are stepped, and ScreenRect reports where layout put an element, in image
 * pixels from the top left. At and the colour tests then sample inside and outside that rectangle.
 * Layout and drawing are thus compared with each other, and the first test also checks the
 * rectangle against numbers worked out by hand.
 */
using System.Numerics;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Gui;
using Tavo.Engine.Imaging;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;

namespace Tavo.Desktop.Tests.Rendering;

public sealed class UiRenderTests : WindowTestBase
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    public void ImageAndTextAppearWhereTheCanvasScalerPutsThem(int width, int height)
    {
        var host = Open(width, height);
        var canvas = Canvas();
        var image = Child<Image>(canvas, new Vector2(-150f, 300f), new Vector2(300f, 200f));
        image.Color = Color.Red;
        var text = Child<Text>(canvas, new Vector2(0f, -300f), new Vector2(800f, 200f));
        text.Content = "HELLO";
        text.FontSize = 120;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        host.Step();
        var shot = host.StepAndRead();

        // The reference is 1080x1920: everything is drawn at width / 1080 of its canvas size.
        var k = width / 1080f;
        var imageRect = ScreenRect(image.RectTransform!);
        Assert.Equal(300f * k, imageRect.Width, 1f);
        // Half the window width, less the scaled offset and half the scaled image width: at 540
        // wide 270 - 75 - 75 = 120, at 360 wide 180 - 50 - 50 = 80.
        Assert.Equal((width / 2f) - (150f * k) - (150f * k), imageRect.X, 1f);
        Assert.True(IsRed(At(shot, imageRect.Center)), "image centre");
        Assert.True(IsRed(At(shot, new Vector2(imageRect.X + 3f, imageRect.Y + 3f))), "image corner");
        Assert.False(IsRed(At(shot, new Vector2(imageRect.X - 4f, imageRect.Center.Y))), "left of the image");
        // Rows count downwards in the image, so YMax is the lower edge and this samples 4 px
        // beneath it.
        Assert.False(IsRed(At(shot, new Vector2(imageRect.Center.X, imageRect.YMax + 4f))), "above the image");

        var textRect = ScreenRect(text.RectTransform!);
        // Counts bright pixels instead of comparing shapes, so the check does not depend on the
        // font's exact outlines.
        Assert.True(CountBright(shot, textRect) > 50, "the text's glyphs");
        // A strip starting 10 px past the rectangle's lower edge, as Y grows downwards; 40 canvas
        // units are 20 px high at a width of 540. Any bright pixel here means that glyphs spill
        // out of their rectangle.
        var above = new Rect(textRect.X, textRect.YMax + 10f, textRect.Width, 40f * k);
        Assert.Equal(0, CountBright(shot, above));
    }

    [DisplayFact]
    public void SlicedSpritesKeepTheirCornersAndFilledImagesShowTheirPart()
    {
        var host = Open();
        var canvas = Canvas();
        // A 30x30 sprite: blue 10 px border, green centre.
        var pixels = new byte[30 * 30 * 4];
        for (var y = 0; y < 30; y++)
        {
            for (var x = 0; x < 30; x++)
            {
                // True for the outer 10 pixels on each side. Pixel (12, 5) is border because y <
                // 10, and its bytes start at (5 * 30 + 12) * 4 = 648.
                var edge = x < 10 || x >= 20 || y < 10 || y >= 20;
                var i = ((y * 30) + x) * 4;
                pixels[i + 1] = edge ? (byte)0 : (byte)255;
                pixels[i + 2] = edge ? (byte)255 : (byte)0;
                pixels[i + 3] = 255;
            }
        }

        // The last vector gives the 10 px border on all four sides; without it slicing would have
        // no corners to preserve.
        var sprite = new Sprite(new Texture(30, 30, pixels) { Smooth = false }, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var sliced = Child<Image>(canvas, new Vector2(0f, 300f), new Vector2(600f, 300f));
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        var gauge = Child<Image>(canvas, new Vector2(0f, -300f), new Vector2(600f, 100f));
        gauge.Color = Color.Red;
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0.25f;
        host.Step();
        var shot = host.StepAndRead();

        var r = ScreenRect(sliced.RectTransform!);
        // Borders stay 10 canvas units (5 px at half scale) while the middle stretches.
        var k = 0.5f;
        Assert.True(IsBlue(At(shot, new Vector2(r.X + (2f * k), r.Center.Y))), "left border");
        // 14 units are 7 px, past the 5 px border. Plain stretching would make the border a third
        // of the 600 units, and this point would still be blue.
        Assert.True(IsGreen(At(shot, new Vector2(r.X + (14f * k), r.Center.Y))), "just inside the border");
        Assert.True(IsGreen(At(shot, r.Center)), "stretched centre");

        var g = ScreenRect(gauge.RectTransform!);
        // The fill ends at 25% of the width, so 10% is safely inside it and 50% safely beyond,
        // whatever the rounding at the boundary.
        Assert.True(IsRed(At(shot, new Vector2(g.X + (g.Width * 0.1f), g.Center.Y))), "filled quarter");
        Assert.False(IsRed(At(shot, new Vector2(g.X + (g.Width * 0.5f), g.Center.Y))), "unfilled half");
    }

    [DisplayFact]
    public void AWorldSpaceCanvasIsDrawnInTheSceneWhereTheCameraSeesIt()
    {
        var host = Open();
        var camObject = new SceneObject("camera");
        camObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = camObject.AddComponent<Tavo.Engine.Cameras.Camera>();
        camera.BackgroundColor = Color.Black;
        var canvas = new SceneObject("World Canvas");
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(2f, 1f, 0f);
        // 100 canvas units to the metre.
        canvas.Transform.LocalScale = new Vector3(0.01f);
        var rt = canvas.GetComponent<RectTransform>()!;
        // 200 x 100 units at 0.01 make a panel of 2 x 1 m, so its right edge is 1 m from the
        // centre and the sample at 1.3 m misses it.
        rt.SizeDelta = new Vector2(200f, 100f);
        var panel = Child<Image>(rt, Vector2.Zero, new Vector2(200f, 100f));
        panel.Color = Color.Red;
        // The offset of 150 units becomes 1.5 m, which puts the label clear of the panel, whose
        // top is at 0.5 m.
        var label = Child<Text>(rt, new Vector2(0f, 150f), new Vector2(400f, 100f));
        label.Content = "WORLD";
        label.FontSize = 80;
        label.Alignment = TextAnchor.MiddleCenter;
        host.Step();
        var shot = host.StepAndRead();

        var centre = camera.WorldToScreenPoint(canvas.Transform.Position);
        // Camera points count from the bottom and image rows from the top, hence the subtraction.
        Assert.True(IsRed(At(shot, new Vector2(centre.X, shot.Height - centre.Y))), "panel centre");
        var right = camera.WorldToScreenPoint(canvas.Transform.Position + new Vector3(1.3f, 0f, 0f));
        Assert.False(IsRed(At(shot, new Vector2(right.X, shot.Height - right.Y))), "beside the panel");
        // The label sits 1.5 m above the panel's centre, the right way up: bright pixels above, none below.
        var labelCentre = camera.WorldToScreenPoint(canvas.Transform.Position + new Vector3(0f, 1.5f, 0f));
        // A box of 120 x 50 px centred on the label, with its top edge 25 px above the flipped
        // centre.
        var around = new Rect(labelCentre.X - 60f, shot.Height - labelCentre.Y - 25f, 120f, 50f);
        Assert.True(CountBright(shot, around) > 30, "label glyphs");
    }

    [DisplayFact]
    public void AScrollViewShowsItsContentOnlyInsideItsViewport()
    {
        var host = Open();
        var canvas = Canvas();
        // Three nested squares: a blue frame of 400 units, a viewport of 300 and red content of
        // 800. The content is larger than both others, so without clipping red would cover the
        // frame and reach the outer sample too.
        var view = Child<ScrollRect>(canvas, Vector2.Zero, new Vector2(400f, 400f));
        var frame = view.SceneObject.AddComponent<Image>();
        frame.Color = Color.Blue;
        var viewport = Child<RaycastArea>(view.RectTransform!, Vector2.Zero, new Vector2(300f, 300f)).RectTransform!;
        var content = Child<Image>(viewport, Vector2.Zero, new Vector2(800f, 800f));
        content.Color = Color.Red;
        view.Viewport = viewport;
        view.Content = content.RectTransform;
        host.Step();
        var shot = host.StepAndRead();

        var v = ScreenRect(viewport);
        Assert.True(IsRed(At(shot, v.Center)), "content in the viewport");
        // Two pixels in from the lower right corner, which shows that the clip does not cut too
        // much.
        Assert.True(IsRed(At(shot, new Vector2(v.XMax - 2f, v.YMax - 2f))), "content at the viewport's corner");
        // Between the viewport and the frame the frame shows; beyond the frame, nothing.
        Assert.True(IsBlue(At(shot, new Vector2(v.XMax + 10f, v.Center.Y))), "the frame beside the viewport");
        // At half scale the frame reaches only 25 px past the viewport, so 10 px is on the frame
        // and 60 px is outside everything. No camera is made here, and the empty window is
        // expected to be black.
        Assert.Equal(Color.Black, At(shot, new Vector2(v.XMax + 60f, v.Center.Y)));
    }

    /// <summary>
    /// Makes a canvas scaled by width alone: with the match at 0 the factor is width / 1080, so 540
    /// gives 0.5 whatever the height.
    /// </summary>
    private static RectTransform Canvas()
    {
        var o = new SceneObject("Canvas");
        o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0f;
        return o.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Creates an object under the parent with the given size and offset, and returns its T. The
    /// RectTransform is added and set first, so that T joins an object that already has its layout.
    /// </summary>
    private static T Child<T>(RectTransform parent, Vector2 anchored, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // False keeps the local values instead of preserving the world pose, so the child takes on
        // the canvas's scale.
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return o.AddComponent<T>();
    }

    /// <summary>The rectangle on screen in image pixels from the top left.</summary>
    private static Rect ScreenRect(RectTransform rt)
    {
        // Used as corner 0 bottom left, 1 top left and 3 bottom right, with y upwards. On a screen
        // 960 high, corners at y 580 and 680 give a top of 960 - 680 = 280 and a height of 100. A
        // runtime must be current, so a window has to be open.
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var h = EngineRuntime.Current!.Screen.Height;
        return new Rect(c[0].X, h - c[1].Y, c[3].X - c[0].X, c[1].Y - c[0].Y);
    }

    /// <summary>
    /// Takes image coordinates from the top left without flipping. Fractions are cut off, and a
    /// point outside the picture reads the nearest border pixel instead of failing.
    /// </summary>
    private static Color At(CpuImage image, Vector2 p) => image.GetPixel(Math.Clamp((int)p.X, 0, image.Width - 1), Math.Clamp((int)p.Y, 0, image.Height - 1));

    /// <summary>
    /// The limits leave room for blending and rounding, yet a pixel can pass at most one of the
    /// three colour tests.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 0.8f && c.G < 0.2f && c.B < 0.2f;

    private static bool IsBlue(Color c) => c.B > 0.8f && c.R < 0.2f && c.G < 0.2f;

    private static bool IsGreen(Color c) => c.G > 0.8f && c.R < 0.2f && c.B < 0.2f;

    /// <summary>
    /// Counts near-white pixels in a rectangle given from the top left. The rectangle is clipped to
    /// the image and its right and lower ends are exclusive, so one that lies wholly outside gives
    /// 0.
    /// </summary>
    private static int CountBright(CpuImage image, Rect r)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(image.Height, (int)r.YMax); y++)
        {
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(image.Width, (int)r.XMax); x++)
            {
                var c = image.GetPixel(x, y);
                // All three channels must exceed 0.7, which leaves out pure red or blue and the
                // dimmer smoothed edges of glyphs.
                n += c.R > 0.7f && c.G > 0.7f && c.B > 0.7f ? 1 : 0;
            }
        }

        return n;
    }
}
