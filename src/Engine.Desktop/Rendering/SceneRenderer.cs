using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Cameras;
using EngineColor = Tavo.Engine.Mathematics.Color;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>
/// Draws the frame's render items for every camera in depth order: each camera clears its part of
/// the view as it asks, then draws what its culling mask sees and its frustum holds, opaque items
/// first, then blended ones. Items that share mesh, colour and texture are drawn instanced in one call.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly List<Camera> _cameras = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _active = new();
    private Texture2D _particleTexture;


    /// <summary>Cameras drawn in the last frame.</summary>
    public int CameraCount => _cameras.Count;

    /// <summary>Draw calls of the last frame (all cameras).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Items drawn in the last frame after culling (all cameras).</summary>
    public int DrawnItems { get; private set; }

    /// <summary>Draws world-space canvases inside a camera's pass (the UI renderer's).</summary>
    public Action<Camera>? WorldUi { get; set; }

    /// <summary>The frame's debug lines and spheres, drawn over the main camera's picture while drawing is on.</summary>
    public Tavo.Engine.Rendering.DebugShapes? Debug { get; set; }

    public void Draw(RenderQueue queue, int width, int height)
    {
        DrawCalls = 0;
        DrawnItems = 0;
        Camera.GetAllCameras(_cameras);
        if (_cameras.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        foreach (var camera in _cameras)
        {
            DrawCamera(camera, queue, width, height);
        }

        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
    }

    private void DrawCamera(Camera camera, RenderQueue queue, int width, int height)
    {
        var r = camera.PixelRect;
        var x = (int)MathF.Round(r.X);
        var y = (int)MathF.Round(r.Y);
        var w = Math.Max(1, (int)MathF.Round(r.Width));
        var h = Math.Max(1, (int)MathF.Round(r.Height));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(camera);
        if (camera.ClearFlags == CameraClearFlags.SolidColor && queue.Backdrop is { } backdrop)
        {
            DrawBackdrop(backdrop, x, height - (y + h), w, h);
        }

        Rlgl.Viewport(x, y, w, h);

        var viewProj = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(viewProj, planes);
        Gather(camera, queue, planes, h);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RaylibSpace.CullFace);
        _shader.SetViewProjection(viewProj);
        _shader.SetLighting(queue.Lighting);

        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        DrawBatches(transparent: false);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawBatches(transparent: true);
        DrawOverlays(camera, queue);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.DisableScissorTest();
        // Back to the whole target, where the 2D passes and the next camera's backdrop draw.
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>World-space canvases and particles in the camera's own matrices, after the meshes.</summary>
    private void DrawOverlays(Camera camera, RenderQueue queue)
    {
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RaylibSpace.ToRaylib(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(RaylibSpace.ToRaylib(camera.WorldToCameraMatrix));
        Rlgl.DisableBackfaceCulling();
        WorldUi?.Invoke(camera);
        DrawParticles(camera, queue);
        if (Debug is { Enabled: true } debug && ReferenceEquals(camera, Camera.Main))
        {
            DrawDebug(debug);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RaylibSpace.CullFace);
    }

    /// <summary>
    /// Every particle of every emitter the camera sees as a camera-facing quad turned by its spin, in
    /// Raylib's vertex batch: per-particle colours stay per vertex, and emitters that show the same
    /// picture share a draw call.
    /// </summary>
    private void DrawParticles(Camera camera, RenderQueue queue)
    {
        var emitters = queue.Emitters;
        if (emitters.Count == 0)
        {
            return;
        }

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var dot = ParticleTexture();
        var bound = uint.MaxValue;
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!camera.SeesLayer(emitter.SceneObject.Layer))
            {
                continue;
            }

            var uv = new Vector4(0f, 0f, 1f, 1f);
            var texture = dot;
            if (emitter.Sprite is { IsAlive: true } sprite)
            {
                texture = queue.Textures.Get(sprite.Texture);
                uv = SpriteUv(sprite);
            }

            if (texture.Id != bound)
            {
                // A new picture ends the batch; mode first, then texture, or the mode change resets it.
                if (bound != uint.MaxValue)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    DrawCalls++;
                }

                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(texture.Id);
                bound = texture.Id;
            }

            foreach (ref readonly var p in emitter.Particles)
            {
                // A full batch is drawn and started again with the same mode and texture.
                Rlgl.CheckRenderBatchLimit(4);

                var c = emitter.ToWorld(p.Position);
                var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
                var half = p.Size * 0.5f;
                var r = ((right * cos) + (up * sin)) * half;
                var u = ((up * cos) - (right * sin)) * half;
                Rlgl.Color4ub(Byte(p.Color.R), Byte(p.Color.G), Byte(p.Color.B), Byte(p.Color.A));
                Vertex(c - r - u, uv.X, uv.Y + uv.W);
                Vertex(c + r - u, uv.X + uv.Z, uv.Y + uv.W);
                Vertex(c + r + u, uv.X + uv.Z, uv.Y);
                Vertex(c - r + u, uv.X, uv.Y);
                DrawnItems++;
            }
        }

        if (bound != uint.MaxValue)
        {
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>A sprite's rectangle as texture coordinates (left, top, width, height); GPU rows run from the top.</summary>
    private static Vector4 SpriteUv(Tavo.Engine.Assets.Sprite sprite)
    {
        var tw = (float)Math.Max(1, sprite.Texture.Width);
        var th = (float)Math.Max(1, sprite.Texture.Height);
        var rect = sprite.Rect;
        return new Vector4(rect.X / tw, (th - rect.Y - rect.Height) / th, rect.Width / tw, rect.Height / th);
    }

    /// <summary>Debug shapes as lines over everything the camera drew (no depth test: they are for seeing).</summary>
    private void DrawDebug(Tavo.Engine.Rendering.DebugShapes debug)
    {
        var lines = debug.Lines;
        var spheres = debug.Spheres;
        if (lines.Count == 0 && spheres.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Line(l.From, l.To, l.Color);
        }

        const int n = Tavo.Engine.Rendering.DebugShapes.SphereSegments;
        for (var i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            // Three great circles, one per axis plane.
            for (var k = 0; k < n; k++)
            {
                var a0 = MathF.Tau * k / n;
                var a1 = MathF.Tau * (k + 1) / n;
                var (c0, s0) = (MathF.Cos(a0) * s.Radius, MathF.Sin(a0) * s.Radius);
                var (c1, s1) = (MathF.Cos(a1) * s.Radius, MathF.Sin(a1) * s.Radius);
                Line(s.Center + new Vector3(c0, s0, 0f), s.Center + new Vector3(c1, s1, 0f), s.Color);
                Line(s.Center + new Vector3(c0, 0f, s0), s.Center + new Vector3(c1, 0f, s1), s.Color);
                Line(s.Center + new Vector3(0f, c0, s0), s.Center + new Vector3(0f, c1, s1), s.Color);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        DrawCalls++;
    }

    private static void Line(Vector3 from, Vector3 to, EngineColor color)
    {
        Rlgl.CheckRenderBatchLimit(2);
        Rlgl.Color4ub(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));
        Rlgl.Vertex3f(from.X, from.Y, from.Z);
        Rlgl.Vertex3f(to.X, to.Y, to.Z);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A soft round dot: the look of foam, sparks and confetti alike at particle sizes.</summary>
    private Texture2D ParticleTexture()
    {
        if (_particleTexture.Id == 0)
        {
            var image = Raylib.GenImageGradientRadial(32, 32, 0.6f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
            _particleTexture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        }

        return _particleTexture;
    }

    /// <summary>The gradient over a camera's rectangle, given from its top left in target pixels.</summary>
    private static void DrawBackdrop(Tavo.Engine.Rendering.GradientBackdrop b, int x, int top, int w, int h)
    {
        var horizonRow = top + (int)MathF.Round(h * (1f - b.Horizon));
        Raylib.DrawRectangleGradientV(x, top, w, horizonRow - top, Colors.ToRaylib(b.Top), Colors.ToRaylib(b.HorizonColor));
        Raylib.DrawRectangleGradientV(x, horizonRow, w, top + h - horizonRow, Colors.ToRaylib(b.HorizonColor), Colors.ToRaylib(b.Bottom));
        Rlgl.DrawRenderBatchActive();
    }

    private static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
            {
                var c = camera.BackgroundColor;
                Rlgl.ClearColor(Byte(c.R), Byte(c.G), Byte(c.B), 255);
                Rlgl.ClearScreenBuffers();
                break;
            }

            case CameraClearFlags.Depth:
                // glClear honours the colour mask: this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void Gather(Camera camera, RenderQueue queue, ReadOnlySpan<Vector4> planes, float pixelHeight)
    {
        foreach (var b in _active)
        {
            b.Count = 0;
        }

        _active.Clear();
        for (var i = 0; i < queue.Count; i++)
        {
            ref var item = ref queue[i];
            if (!camera.SeesLayer(item.Layer) || item.Mesh.Disposed || !Visible(item, planes, out var center, out var radius))
            {
                continue;
            }

            var mesh = item.Mesh;
            if (mesh.LowDetail is { Disposed: false } low && ProjectedRadius(camera, center, radius, pixelHeight) < LowDetailPixels)
            {
                mesh = low;
            }

            var key = new BatchKey(mesh.Id, item.Color, item.Emission, item.Texture, item.UvRect, item.Transparent, item.Unlit, item.Transparent ? item.Order : 0);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(key, mesh);
                _batches.Add(key, batch);
            }

            if (batch.Count == 0)
            {
                batch.Mesh = mesh;
                _active.Add(batch);
            }

            batch.Add(item.World);
        }

        // Blended batches by sorting order, ties in the order they were met; insertion sort: stable, no garbage.
        for (var i = 1; i < _active.Count; i++)
        {
            var b = _active[i];
            var j = i - 1;
            while (j >= 0 && _active[j].Key.Order > b.Key.Order)
            {
                _active[j + 1] = _active[j];
                j--;
            }

            _active[j + 1] = b;
        }
    }

    /// <summary>
    /// One instanced draw per batch through the batch's own instance buffer, refilled in place each
    /// frame: a buffer made and deleted per draw (as Raylib's DrawMeshInstanced does) makes a software
    /// rasteriser finish all queued work before it can let go of the buffer, once per draw.
    /// </summary>
    private void DrawBatches(bool transparent)
    {
        var shader = _shader.Shader;
        var instanceLoc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        foreach (var b in _active)
        {
            if (b.Key.Transparent != transparent || b.Mesh.Mesh.VaoId == 0 || instanceLoc < 0)
            {
                continue;
            }

            _shader.SetSurface(b.Key.Emission, b.Key.Unlit, b.Key.UvRect);
            _shader.SetColor(b.Key.Color);
            Rlgl.EnableShader(shader.Id);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(b.Key.Texture == 0 ? TextureCache.White.Id : b.Key.Texture);
            _shader.SetTextureSlot(0);
            if (!Rlgl.EnableVertexArray(b.Mesh.Mesh.VaoId))
            {
                continue;
            }

            var bytes = b.Count * sizeof(Matrix4x4);
            fixed (Matrix4x4* m = b.Matrices)
            {
                if (b.Vbo == 0 || b.VboCapacity < b.Count)
                {
                    if (b.Vbo != 0)
                    {
                        Rlgl.UnloadVertexBuffer(b.Vbo);
                    }

                    b.VboCapacity = b.Matrices.Length;
                    b.Vbo = Rlgl.LoadVertexBuffer(m, b.VboCapacity * sizeof(Matrix4x4), true);
                }
                else
                {
                    Rlgl.EnableVertexBuffer(b.Vbo);
                    Rlgl.UpdateVertexBuffer(b.Vbo, m, bytes, 0);
                }
            }

            // The engine's row-major matrix read as a column-major mat4 is its transpose: the
            // column-vector form the shader multiplies with (see RaylibSpace).
            Rlgl.EnableVertexBuffer(b.Vbo);
            for (var i = 0; i < 4; i++)
            {
                var loc = (uint)(instanceLoc + i);
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, sizeof(Matrix4x4), i * 16);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }

            Rlgl.DrawVertexArrayElementsInstanced(0, b.Mesh.Mesh.TriangleCount * 3, null, b.Count);
            for (var i = 0; i < 4; i++)
            {
                Rlgl.DisableVertexAttribute((uint)(instanceLoc + i));
            }

            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            DrawCalls++;
            DrawnItems += b.Count;
        }
    }

    private const int GlFloat = 0x1406;

    /// <summary>Below this many pixels of radius on screen a mesh may be drawn with its coarse copy.</summary>
    private const float LowDetailPixels = 28f;

    private static float ProjectedRadius(Camera camera, Vector3 center, float radius, float pixelHeight)
    {
        if (camera.Orthographic)
        {
            return radius / camera.OrthographicSize * pixelHeight * 0.5f;
        }

        var depth = Vector3.Dot(center - camera.Transform.Position, camera.Transform.Forward);
        if (depth <= radius)
        {
            return float.MaxValue;
        }

        return radius / (depth * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f)) * pixelHeight * 0.5f;
    }

    private static bool Visible(in RenderItem item, ReadOnlySpan<Vector4> planes, out Vector3 center, out float radius)
    {
        var m = item.World;
        center = Vector3.Transform(item.Mesh.Center, m);
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        radius = item.Mesh.Radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        foreach (var p in planes)
        {
            if ((p.X * center.X) + (p.Y * center.Y) + (p.Z * center.Z) + p.W < -radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The six planes of a row-vector view-projection, normalised, pointing inwards.</summary>
    private static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            var len = MathF.Sqrt((p.X * p.X) + (p.Y * p.Y) + (p.Z * p.Z));
            planes[i] = len > 0f ? p / len : p;
        }
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        if (_particleTexture.Id != 0)
        {
            Raylib.UnloadTexture(_particleTexture);
        }

        foreach (var b in _batches.Values)
        {
            if (b.Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(b.Vbo);
                b.Vbo = 0;
            }
        }

        _shader.Dispose();
    }

    private readonly record struct BatchKey(int Mesh, EngineColor Color, Vector3 Emission, uint Texture, Vector4 UvRect, bool Transparent, bool Unlit, int Order);

    private sealed class Batch
    {
        public Batch(BatchKey key, GpuMesh mesh)
        {
            Key = key;
            Mesh = mesh;
        }

        public BatchKey Key { get; }

        public GpuMesh Mesh { get; set; }

        public Matrix4x4[] Matrices = new Matrix4x4[16];

        public int Count;

        /// <summary>The instance buffer on the GPU (0 until first drawn) and how many matrices it holds.</summary>
        public uint Vbo;

        public int VboCapacity;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length)
            {
                Array.Resize(ref Matrices, Matrices.Length * 2);
            }

            Matrices[Count++] = m;
        }
    }
}
