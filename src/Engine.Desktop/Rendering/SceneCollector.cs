/*
 * Fills the frame's queue from the current particle simulation and render world. Collect adds live
 * emitters first, then lighting and backdrop, then items for meshes, blob shadows and sprites. It
 * only adds and overwrites, so the queue must be cleared beforehand; otherwise old items stay, and
 * without a main light the old lighting does too. Meshes and textures come from the queue's
 * caches, which may upload them on first use, so this has to run where Raylib can be called. The
 * class itself owns just the shadow texture.
 */
using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Particles;
using Tavo.Engine.Rendering;
using EngineColor = Tavo.Engine.Mathematics.Color;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>
/// Reads the scene's light, backdrop, mesh renderers, sprite renderers and blob shadows into the
/// frame's render items.
/// </summary>
internal sealed class SceneCollector : ISceneCollector, IDisposable
{
    private Texture2D _blob;

    public void Collect(RenderQueue queue)
    {
        // Done before the render world is looked at, so emitters are gathered even when there is
        // no world.
        if (ParticleSimulation.Current is { } particles)
        {
            var emitters = particles.Emitters;
            for (var i = 0; i < emitters.Count; i++)
            {
                var e = emitters[i];
                if (e.ParticleCount > 0 && e.IsAlive && e.SceneObject.ActiveInHierarchy)
                {
                    queue.Emitters.Add(e);
                }
            }
        }

        var world = RenderWorld.Current;
        if (world is null)
        {
            return;
        }

        // Without a main light the queue keeps the default lighting that Clear gave it.
        if (world.MainLight is { } light)
        {
            var c = light.Color;
            var k = light.Intensity;
            // Intensity scales only the directional light, not the ambient, sky or ground colours.
            // Nothing is clamped: a colour of (1, 0.5, 0) at intensity 2 becomes (2, 1, 0).
            queue.Lighting = new SceneLighting
            {
                Direction = light.Direction,
                LightColor = new Vector3(c.R * k, c.G * k, c.B * k),
                Ambient = Rgb(light.AmbientColor),
                SkyTint = Rgb(light.SkyColor),
                GroundTint = Rgb(light.GroundColor),
            };
        }

        queue.Backdrop = world.Backdrop;
        CollectMeshes(world, queue);
        CollectShadows(world, queue);
        CollectSprites(world, queue);
    }

    private static void CollectMeshes(RenderWorld world, RenderQueue queue)
    {
        var list = world.MeshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible)
            {
                continue;
            }

            var gpu = queue.Meshes.Get(r.Mesh);
            // The cache refuses meshes that are empty or too large; such a renderer is left out.
            if (gpu is null)
            {
                continue;
            }

            // The shared material: reading Material would give the renderer a copy of its own.
            var m = r.SharedMaterial;
            var color = m?.Color ?? EngineColor.White;
            // A renderer without a material is drawn lit, in plain white. Only the material
            // colour's alpha decides on blending, not the texture's: 0.5 blends, 1 is opaque.
            // UvRect stays zero, which means the whole texture.
            queue.Add(new RenderItem
            {
                Mesh = gpu,
                World = r.Transform.LocalToWorld,
                Color = color,
                Emission = m is null ? Vector3.Zero : Rgb(m.Emission),
                Texture = m?.MainTexture is { } t ? queue.Textures.Get(t).Id : 0,
                Layer = r.Layer,
                Order = r.SortingOrder,
                Transparent = color.A < 0.999f,
                Unlit = m?.Unlit ?? false,
            });
        }
    }

    private void CollectShadows(RenderWorld world, RenderQueue queue)
    {
        var list = world.BlobShadows;
        // Leaving early avoids uploading the quad and making the blob texture for a scene without
        // shadows.
        if (list.Count == 0)
        {
            return;
        }

        var quad = queue.Meshes.Get(PrimitiveMeshes.Get(PrimitiveType.Quad));
        if (quad is null)
        {
            return;
        }

        var blob = BlobTexture();
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.TryGetShadow(out var centre, out var radius, out var alpha))
            {
                continue;
            }

            // Lying on the ground, a hair above it so that it never fights the ground for depth.
            var size = radius * 2f;
            // Row-vector matrices apply from left to right: scale the unit quad, tip it by 90
            // degrees so that its -z face looks up, then move it to the centre. A radius of 1.5
            // gives a quad 3 wide.
            queue.Add(new RenderItem
            {
                Mesh = quad,
                World = Matrix4x4.CreateScale(size, size, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0.01f, 0f)),
                Color = new EngineColor(0f, 0f, 0f, alpha),
                Texture = blob.Id,
                Layer = s.SceneObject.Layer,
                // Shadows lie on the ground, under every other blended thing.
                Order = int.MinValue,
                Transparent = true,
                Unlit = true,
            });
        }
    }

    private static void CollectSprites(RenderWorld world, RenderQueue queue)
    {
        var list = world.SpriteRenderers;
        if (list.Count == 0)
        {
            return;
        }

        var quad = queue.Meshes.Get(PrimitiveMeshes.Get(PrimitiveType.Quad));
        if (quad is null)
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible || r.Sprite is not { } sprite || !sprite.IsAlive)
            {
                continue;
            }

            var tex = sprite.Texture;
            var size = sprite.Bounds;
            // Shifts the centred quad so that the pivot lands on the object's origin. A pivot of
            // (0.5, 0) with size (2, 4) gives (0, 2): the sprite stands on its origin.
            var offset = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * size;
            // At least 1, so that a texture reporting no size does not cause a division by zero.
            var tw = (float)Math.Max(1, tex.Width);
            var th = (float)Math.Max(1, tex.Height);
            // For a texture 256 high, a rectangle with Y = 0 and height 64 gets a v offset of (256
            // - 0 - 64) / 256 = 0.75 and a size of 0.25, the last quarter of the rows.
            var rect = sprite.Rect;
            // GPU texture rows run from the top; sprite rectangles from the bottom.
            var uv = new Vector4(rect.X / tw, (th - rect.Y - rect.Height) / th, rect.Width / tw, rect.Height / th);
            if (r.FlipX)
            {
                // Mirrors by starting at the far edge and running backwards: offset 0.25 with
                // width 0.5 becomes 0.75 with width -0.5. The quad itself is untouched, so its
                // winding and culling stay as they were.
                uv = new Vector4(uv.X + uv.Z, uv.Y, -uv.Z, uv.W);
            }

            if (r.FlipY)
            {
                uv = new Vector4(uv.X, uv.Y + uv.W, uv.Z, -uv.W);
            }

            // The pivot shift comes before LocalToWorld, so it turns and scales with the object.
            // Sprites are blended whatever their alpha, which makes Order decide what lies on top.
            queue.Add(new RenderItem
            {
                Mesh = quad,
                World = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f) * r.Transform.LocalToWorld,
                Color = r.Color,
                Texture = queue.Textures.Get(tex).Id,
                UvRect = uv,
                Layer = r.Layer,
                Order = r.SortingOrder,
                Transparent = true,
                Unlit = true,
            });
        }
    }

    private Texture2D BlobTexture()
    {
        // Made at the first shadow and kept. It is white, fading to clear at the rim, so the
        // item's black colour and alpha set how dark the shadow is. The image in main memory can
        // go once the texture is loaded.
        if (_blob.Id == 0)
        {
            var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
            _blob = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_blob, TextureFilter.Bilinear);
        }

        return _blob;
    }

    /// <summary>
    /// Drops alpha, which light and emission have no use for.
    /// </summary>
    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_blob.Id != 0)
        {
            Raylib.UnloadTexture(_blob);
            // Back to id 0, so that a second Dispose does nothing and a later shadow would make
            // the texture anew.
            _blob = default;
        }
    }
}
