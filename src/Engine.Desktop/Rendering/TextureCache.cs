/*
 * Turns engine textures into GPU textures on demand. Get reuses the copy in the texture's
 * RendererSlot while it is undisposed and its version equals the texture's; otherwise it disposes
 * that copy and uploads again. A failed upload yields the white texture and is remembered by
 * version. Successful copies are also listed in _all, so disposing the cache releases those still
 * live, while a copy disposed on its own takes itself off that list.
 */
using Raylib_cs;
using Tavo.Engine.Diagnostics;
using EngineTexture = Tavo.Engine.Assets.Texture;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when their pixels change; each
/// lives in its texture's renderer slot and goes when the texture is unloaded.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly List<GpuTexture> _all = new();

    // Textures the GPU would not take, with the version that failed: not tried again every frame.
    private readonly Dictionary<EngineTexture, int> _refused = new();

    /// <summary>The GPU texture of <paramref name="texture"/>; Raylib's white texture when there is none.</summary>
    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null || !texture.IsAlive)
        {
            return White;
        }

        if (texture.RendererSlot is GpuTexture g && !g.Disposed && g.Version == texture.Version)
        {
            return g.Texture;
        }

        // Only a disposed or outdated copy gets here; it is released before its slot is
        // overwritten, or its GPU texture would stay loaded until the cache is disposed.
        if (texture.RendererSlot is GpuTexture stale)
        {
            stale.Dispose();
        }

        // A refusal holds for one version: if version 3 failed, Get returns white until the
        // version differs, say 4, and then tries again.
        if (_refused.TryGetValue(texture, out var failedVersion) && failedVersion == texture.Version)
        {
            return White;
        }

        var created = Upload(texture);
        texture.RendererSlot = created;
        if (created != null)
        {
            _refused.Remove(texture);
            _all.Add(created);
            return created.Texture;
        }

        _refused[texture] = texture.Version;
        return White;
    }

    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Dispose()
    {
        // Runs backwards because each Dispose removes its own entry from _all; the indexes still
        // to visit do not shift.
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            _all[i].Dispose();
        }

        _all.Clear();
    }

    private GpuTexture? Upload(EngineTexture texture)
    {
        var pixels = texture.Pixels;
        Texture2D gpu;
        // Raylib reads the pixels through a raw pointer, so they stay pinned until the upload call
        // returns. The image only borrows this memory and must not go to UnloadImage.
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        if (gpu.Id == 0)
        {
            EngineLog.LogWarning($"Texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded.");
            return null;
        }

        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return new GpuTexture(gpu, texture.Version, this);
    }

    private sealed class GpuTexture : IDisposable
    {
        private readonly TextureCache _owner;

        public GpuTexture(Texture2D texture, int version, TextureCache owner)
        {
            Texture = texture;
            Version = version;
            _owner = owner;
        }

        public Texture2D Texture { get; }

        public int Version { get; }

        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (Disposed)
            {
                return;
            }

            Disposed = true;
            // Unloading needs the window's graphics context; once the window is closed, only the
            // bookkeeping is done.
            if (Raylib.IsWindowReady())
            {
                Raylib.UnloadTexture(Texture);
            }

            _owner._all.Remove(this);
        }
    }
}
