/*
 * Renders small scenes in a real window and checks single pixels of the picture read back. Each
 * test opens a window, builds its objects, steps a frame and asks the camera's WorldToScreenPoint
 * where a world position should appear, so projection and drawing are checked against each other.
 * Pixel turns that point into an image position, and Near compares the result with the sky colour
 * that MakeCamera gives every camera.
 */
using System.Numerics;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Particles;
using Tavo.Engine.Rendering;
using Tavo.Engine.Imaging;
using Tavo.Engine.Mathematics;

namespace Tavo.Desktop.Tests.Rendering;

public sealed class SceneRenderTests : WindowTestBase
{
    /// <summary>
    /// The background of each test camera. Its blue of 0.8 and red of 0.2 keep it apart from the
    /// red objects, so a sky pixel means that nothing was drawn there.
    /// </summary>
    private static readonly Color Sky = new(0.2f, 0.4f, 0.8f);

    [DisplayTheory]
    [InlineData(2f, 1f, 0f)]
    [InlineData(-1.5f, -2f, 4f)]
    public void ARedCubeIsRedWhereTheCameraMapsIt(float x, float y, float z)
    {
        var host = Open();
        var camera = MakeCamera(new Vector3(0f, 0f, -10f));
        var cube = RedCube();
        cube.Transform.Position = new Vector3(x, y, z);
        var image = host.StepAndRead();

        var p = camera.WorldToScreenPoint(cube.Transform.Position);
        var px = Pixel(image, p);
        // The red limit is only 0.4 because the material is lit and shading darkens it; the low
        // green and blue limits still rule out the sky.
        Assert.True(px.R > 0.4f && px.G < 0.15f && px.B < 0.15f, $"pixel at {p} is {px}");
        // Two cube widths to the side is sky again.
        var beside = Pixel(image, camera.WorldToScreenPoint(cube.Transform.Position + new Vector3(2f, 0f, 0f)));
        Assert.True(Near(Sky, beside), $"beside the cube: {beside}");
    }

    [DisplayTheory]
    [InlineData(0f)] // near: the full mesh
    [InlineData(40f)] // far: the coarse copy
    public void SpheresNearAndFarAreRoundAndInPlace(float z)
    {
        var host = Open();
        var camera = MakeCamera(new Vector3(0f, 0f, -10f));
        var o = new SceneObject("ball");
        o.Transform.Position = new Vector3(1f, 0.5f, z);
        // Scaled to 2, the ball has a radius of about 1, which the silhouette offsets below rely
        // on.
        o.Transform.LocalScale = new Vector3(2f);
        o.AddComponent<MeshFilter>().Primitive = PrimitiveType.Sphere;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("red", Color.Red);
        var image = host.StepAndRead();
        var c = camera.WorldToScreenPoint(o.Transform.Position);
        Assert.True(Pixel(image, c).R > 0.4f, $"centre {Pixel(image, c)}");
        // Just inside and just outside the silhouette, left and right.
        var edge = camera.WorldToScreenPoint(o.Transform.Position + new Vector3(0.9f, 0f, 0f)).X - c.X;
        // The unlit side still gets the ambient light.
        var inside = Pixel(image, c + new Vector3(edge * 0.9f, 0f, 0f));
        // The edge is the screen distance of 0.9 units, so this sample sits at about 0.9 * 0.9 =
        // 0.81 of the radius, still on the ball.
        Assert.True(inside.R > 0.25f && inside.G < 0.1f, $"inside the right edge: {inside}");
        // Here 0.9 * 1.25 = 1.125 radii, just past the outline. The coarse copy must keep the same
        // outline at distance.
        Assert.True(Near(Sky, Pixel(image, c + new Vector3(edge * 1.25f, 0f, 0f))), "outside the right edge");
        Assert.True(Near(Sky, Pixel(image, c - new Vector3(edge * 1.25f, 0f, 0f))), "outside the left edge");
    }

    [DisplayFact]
    public void TheCullingMaskHidesOtherLayersAndDepthOrderDrawsLaterCamerasOver()
    {
        var host = Open();
        var camera = MakeCamera(new Vector3(0f, 0f, -10f));
        // Clears bit 8 alone, so this camera draws every layer but the one the cube is put on.
        camera.CullingMask = ~(1 << 8);
        RedCube().Layer = 8;
        var image = host.StepAndRead();
        var centre = Pixel(image, camera.WorldToScreenPoint(Vector3.Zero));
        Assert.True(Near(Sky, centre), $"hidden cube shows {centre}");

        // A second camera, drawn later, that clears depth only and sees layer 8.
        var over = MakeCamera(new Vector3(0f, 0f, -10f));
        // The higher depth makes this camera draw after the first. It clears no colour, so the
        // first camera's sky has to remain wherever the cube is not.
        over.Depth = 5f;
        over.ClearFlags = CameraClearFlags.Depth;
        over.CullingMask = 1 << 8;
        image = host.StepAndRead();
        centre = Pixel(image, camera.WorldToScreenPoint(Vector3.Zero));
        Assert.True(centre.R > 0.4f && centre.B < 0.15f, $"cube of the later camera shows {centre}");
        // A point near the bottom-left corner, well away from the cube, where a colour clear by
        // the later camera would have replaced the sky.
        Assert.True(Near(Sky, Pixel(image, new Vector3(20f, 20f, 0f))), "the later camera kept the earlier one's sky");
    }

    [DisplayFact]
    public void ParticlesAreDrawnWhereTheyAreInTheirColour()
    {
        var host = Open();
        var camera = MakeCamera(new Vector3(0f, 0f, -10f));
        var o = new SceneObject("fx");
        o.Transform.Position = new Vector3(1f, -1f, 0f);
        var fx = o.AddComponent<ParticleEmitter>();
        // Automatic emission is off and speed, gravity and spawn radius are zero, so the 20
        // particles from Emit stay stacked on the emitter. The five-second lifetime keeps them
        // alive for the frame that is read.
        fx.PlayOnAwake = false;
        fx.Rate = 0f;
        fx.StartSpeed = Vector2.Zero;
        fx.StartSize = new Vector2(1.5f, 1.5f);
        fx.Lifetime = new Vector2(5f, 5f);
        fx.Gravity = Vector3.Zero;
        fx.SpawnRadius = 0f;
        fx.StartColor = Color.Green;
        fx.Emit(20);
        var image = host.StepAndRead();
        // Blue may reach 0.4 and red 0.3, which leaves room for some sky to show through the
        // particles.
        var px = Pixel(image, camera.WorldToScreenPoint(o.Transform.Position));
        Assert.True(px.G > 0.6f && px.R < 0.3f && px.B < 0.4f, $"particle pixel is {px}");
    }

    [DisplayFact]
    public void ASpriteRendererShowsItsPartOfTheTextureAtItsWorldSize()
    {
        var host = Open();
        var camera = MakeCamera(new Vector3(0f, 0f, -10f));
        // 20x10 texture: left half red, right half blue; the sprite is the right half, 1 x 1 m at 10 px per unit.
        var pixels = new byte[20 * 10 * 4];
        // Writes RGBA bytes. For i = 37 the column is 37 % 20 = 17, so it is in the right half and
        // byte 37 * 4 + 2 = 150, the blue one, is set; the alpha byte is set for every pixel.
        for (var i = 0; i < 200; i++)
        {
            var right = i % 20 >= 10;
            pixels[(i * 4) + (right ? 2 : 0)] = 255;
            pixels[(i * 4) + 3] = 255;
        }

        var texture = new Engine.Assets.Texture(20, 10, pixels) { Smooth = false };
        var o = new SceneObject("sprite");
        o.Transform.Position = new Vector3(-1f, 1f, 0f);
        // Ten pixels at 10 per unit make a sprite one unit wide. With the pivot in the middle it
        // reaches 0.5 each way, so 0.45 below is inside and 0.6 outside. Red at the centre would
        // mean the wrong half of the texture was taken.
        o.AddComponent<SpriteRenderer>().Sprite = new Engine.Assets.Sprite(texture, new Rect(10f, 0f, 10f, 10f), new Vector2(0.5f, 0.5f), 10f);
        var image = host.StepAndRead();
        var px = Pixel(image, camera.WorldToScreenPoint(o.Transform.Position));
        Assert.True(px.B > 0.9f && px.R < 0.1f, $"sprite centre is {px}");
        var edge = Pixel(image, camera.WorldToScreenPoint(o.Transform.Position + new Vector3(0.45f, 0.45f, 0f)));
        Assert.True(edge.B > 0.9f, $"inside the corner: {edge}");
        Assert.True(Near(Sky, Pixel(image, camera.WorldToScreenPoint(o.Transform.Position + new Vector3(0.6f, 0f, 0f)))), "beside the sprite");
    }

    [DisplayTheory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void AHigherSortingOrderDrawsOnTop(int redOrder, int blueOrder)
    {
        var host = Open();
        var camera = MakeCamera(new Vector3(0f, 0f, -10f));
        // 4 x 4 pixels of 4 bytes make 64, all 255: opaque white, so each renderer's tint is the
        // colour seen.
        var white = new Engine.Assets.Texture(4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
        var sprite = Engine.Assets.Sprite.FromTexture(white);
        var red = new SceneObject("red").AddComponent<SpriteRenderer>();
        red.Sprite = sprite;
        red.Color = Color.Red;
        red.SortingOrder = redOrder;
        // Both sprites are enlarged alike and stay at the same place, so only the sorting order
        // can decide which one covers the centre. Running the test with the orders swapped rules
        // out a pass by creation order.
        red.Transform.LocalScale = new Vector3(50f);
        var blue = new SceneObject("blue").AddComponent<SpriteRenderer>();
        blue.Sprite = sprite;
        blue.Color = Color.Blue;
        blue.SortingOrder = blueOrder;
        blue.Transform.LocalScale = new Vector3(50f);
        var px = Pixel(host.StepAndRead(), camera.WorldToScreenPoint(Vector3.Zero));
        Assert.True(redOrder > blueOrder ? px.R > 0.9f && px.B < 0.1f : px.B > 0.9f && px.R < 0.1f, $"top colour is {px}");
    }

    [DisplayFact]
    public void MaterialTexturesAreTheRightWayUpAndRound()
    {
        var host = Open();
        var camera = MakeCamera(new Vector3(0f, 0f, -10f));
        // 2x2 texture, rows from the top: red and green over blue and blue.
        var pixels = new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255 };
        var texture = new Engine.Assets.Texture(2, 2, pixels) { Smooth = false };
        var o = new SceneObject("poster");
        o.Transform.LocalScale = new Vector3(4f);
        o.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        // Unlit keeps the texture's colours at full strength, which allows the strict 0.9 and 0.1
        // limits below.
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("poster", Color.White, texture) { Unlit = true };
        var image = host.StepAndRead();
        // One unit off the centre both ways lands inside a single texel's area, away from the
        // seams. Red on the left and green on the right of the top row catch a mirrored picture,
        // and the blue bottom row catches one turned upside down.
        var top = Pixel(image, camera.WorldToScreenPoint(new Vector3(-1f, 1f, 0f)));
        var topRight = Pixel(image, camera.WorldToScreenPoint(new Vector3(1f, 1f, 0f)));
        var bottom = Pixel(image, camera.WorldToScreenPoint(new Vector3(0f, -1f, 0f)));
        Assert.True(top.R > 0.9f && top.B < 0.1f, $"top left is {top}");
        Assert.True(topRight.G > 0.9f && topRight.R < 0.1f, $"top right is {topRight}");
        Assert.True(bottom.B > 0.9f && bottom.R < 0.1f, $"bottom is {bottom}");
    }

    [DisplayFact]
    public void DebugShapesAreDrawnOverTheMainCamerasPictureOnlyWhileDrawingIsOn()
    {
        var host = Open();
        var camera = MakeCamera(new Vector3(0f, 0f, -10f));
        // The debug shapes go on the main camera's picture, and the tag is what marks this camera
        // as the main one.
        camera.SceneObject.Tag = Camera.MainCameraTag;
        new SceneObject("gizmos").AddComponent<Gizmos>();
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var rim = camera.WorldToScreenPoint(new Vector3(3f, 2f, 0f));

        // The Gizmos script is already in the scene for this frame, so a clean sky shows that the
        // switch suppresses the shapes.
        Assert.True(Near(Sky, Pixel(host.StepAndRead(), centre)), "off: nothing drawn");

        DebugDraw.Enabled = true;
        var image = host.StepAndRead();
        var px = Pixel(image, centre);
        Assert.True(px.R > 0.8f && px.G < 0.2f, $"the band of lines at the centre is {px}");
        // The sphere's wire circle in the xy plane passes through (3, 2, 0).
        var hit = Enumerable.Range(-3, 7).Any(d => !Near(Sky, Pixel(image, rim + new Vector3(d, 0f, 0f))));
        Assert.True(hit, "the sphere's rim is drawn");
    }

    /// <summary>
    /// Draws the shapes whose places the test knows: a red band through the origin and a white
    /// sphere beside it.
    /// </summary>
    private sealed class Gizmos : Behaviour
    {
        protected override void OnDrawGizmos()
        {
            // 41 lines spaced 0.01 apart fill y from -0.2 to 0.2, so the centre pixel is hit
            // without depending on where one thin line falls.
            for (var k = -20; k <= 20; k++)
            {
                DebugDraw.Line(new Vector3(-1f, k * 0.01f, 0f), new Vector3(1f, k * 0.01f, 0f), Color.Red);
            }

            // With centre (2, 2, 0) and radius 1 the wire passes through (3, 2, 0), the rim point
            // sampled by the test.
            DebugDraw.Sphere(new Vector3(2f, 2f, 0f), 1f, Color.White);
        }
    }

    /// <summary>
    /// Sets no rotation; the tests place the camera at z = -10 and their objects around the origin,
    /// in front of it.
    /// </summary>
    private static Camera MakeCamera(Vector3 position)
    {
        var o = new SceneObject("camera");
        o.Transform.Position = position;
        var c = o.AddComponent<Camera>();
        c.BackgroundColor = Sky;
        return c;
    }

    /// <summary>Screen point (bottom-left origin) to the pixel of a top-row-first image.</summary>
    private static Color Pixel(CpuImage image, Vector3 screen) =>
        image.GetPixel((int)screen.X, image.Height - 1 - (int)screen.Y);

    /// <summary>
    /// Allows 0.02 per channel, about 5 steps of 255, for rounding on the way through the frame
    /// buffer. Alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    /// <summary>
    /// Stays at the origin on the default layer; a test that needs it elsewhere changes the
    /// returned object before stepping.
    /// </summary>
    private static SceneObject RedCube()
    {
        var o = new SceneObject("cube");
        o.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("red", Color.Red);
        return o;
    }
}
