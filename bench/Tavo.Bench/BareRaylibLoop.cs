/*
 * Opens a window, draws the scene described by `WindowBenchScene` for a number of warm-up and
 * measured frames, and returns the milliseconds of each measured one. Meshes, transforms, colours
 * and labels are prepared before the loop, so the times cover drawing only. The order matters: the
 * window creates the graphics context, so it must open before meshes and textures are made and
 * close after they are unloaded.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tavo.Bench;

/// <summary>
/// The yardstick: a plain Raylib-cs program that draws the same picture the straightforward way (one
/// DrawMesh per object with Raylib's default material, rectangles and text for the UI).
/// </summary>
internal static unsafe class BareRaylibLoop
{
    public static double[] Run(int width, int height, int warmup, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare raylib loop");
        // Zero lifts the frame cap; with one, `EndDrawing` would wait and the wait would be
        // counted as drawing time.
        Raylib.SetTargetFPS(0);
        var meshes = new[] { Raylib.GenMeshCube(1f, 1f, 1f), Raylib.GenMeshSphere(0.5f, 16, 24), Raylib.GenMeshCylinder(0.5f, 2f, 24) };
        var ground = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        // Scales channels from 0..1 to bytes and cuts off the fraction, so 0.5 becomes 127; alpha
        // is fixed at opaque.
        var colors = WindowBenchScene.Palette.Select(c => new RlColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255)).ToArray();
        // `System.Numerics` keeps the translation in the fourth row and Raylib reads it from the
        // fourth column, hence the transpose.
        var transforms = Enumerable.Range(0, WindowBenchScene.Meshes).Select(i =>
        {
            var p = WindowBenchScene.Position(i);
            // Raylib's space is right-handed: mirror z.
            return Matrix4x4.Transpose(Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z));
        }).ToArray();
        var cp = WindowBenchScene.CameraPosition;
        var ct = WindowBenchScene.CameraTarget;
        // Position and target are mirrored in z like the objects, or the camera would look at the
        // wrong side of the scene.
        var camera = new Camera3D(new Vector3(cp.X, cp.Y, -cp.Z), new Vector3(ct.X, ct.Y, -ct.Z), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var dotImage = Raylib.GenImageGradientRadial(32, 32, 0.6f, RlColor.White, new RlColor(255, 255, 255, 0));
        var dot = Raylib.LoadTextureFromImage(dotImage);
        // The texture holds its own copy of the pixels by now, so the image can go.
        Raylib.UnloadImage(dotImage);
        // Half the element count, because each label is drawn as two elements: a rectangle and a
        // text.
        var labels = Enumerable.Range(0, WindowBenchScene.UiElements / 2).Select(i => "Item " + i).ToArray();
        var times = new double[frames];
        var sw = new Stopwatch();
        // Negative indices are the warm-up: with 60 warm-up frames, -60 to -1 are drawn but not
        // stored, and 0 lands in the first slot.
        for (var f = -warmup; f < frames; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.DrawRectangleGradientV(0, 0, width, height, new RlColor(140, 200, 250, 255), new RlColor(255, 237, 214, 255));
            Raylib.BeginMode3D(camera);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(190, 230, 180, 255);
            Raylib.DrawMesh(ground, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(3f, 1f, 3f) * Matrix4x4.CreateTranslation(0f, 0f, -10f)));
            for (var i = 0; i < transforms.Length; i++)
            {
                // `Maps` is a pointer into the one shared material, so the colour must be set
                // before each draw call that uses it.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i % colors.Length];
                Raylib.DrawMesh(meshes[i % meshes.Length], material, transforms[i]);
            }

            for (var i = 0; i < WindowBenchScene.Particles; i++)
            {
                var pp = WindowBenchScene.ParticlePosition(i);
                Raylib.DrawBillboard(camera, dot, new Vector3(pp.X, pp.Y, -pp.Z), 0.3f, colors[i % colors.Length]);
            }

            Raylib.EndMode3D();
            for (var i = 0; i < labels.Length; i++)
            {
                // Five columns, filled row by row: label 7 is in column 2 of row 1, at x = 218 and
                // y = 50.
                var r = new Rectangle(10f + ((i % 5) * 104f), 10f + ((i / 5) * 40f), 100f, 34f);
                Raylib.DrawRectangleRounded(r, 0.15f, 6, new RlColor(20, 24, 32, 170));
                Raylib.DrawText(labels[i], (int)r.X, (int)r.Y, 16, RlColor.White);
            }

            Raylib.EndDrawing();
            if (f >= 0)
            {
                // Read after `EndDrawing`, so the flush of batched shapes and the buffer swap are
                // included.
                times[f] = sw.Elapsed.TotalMilliseconds;
            }
        }

        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }

        Raylib.UnloadMesh(ground);
        Raylib.UnloadTexture(dot);
        Raylib.CloseWindow();
        return times;
    }
}
