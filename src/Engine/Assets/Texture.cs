using Tavo.Engine.Imaging;

namespace Tavo.Engine.Assets;

/// <summary>
/// A picture in RGBA8, kept in main memory. The renderer uploads it on first use and parks its GPU
/// texture in <see cref="RendererSlot"/>; <see cref="Version"/> tells it when to upload again.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(CpuImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Image = image;
        Name = "Texture";
    }

    public Texture(int width, int height, byte[] rgba)
        : this(new CpuImage(width, height, rgba))
    {
    }

    public CpuImage Image { get; private set; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    /// <summary>RGBA8, row-major from the top row.</summary>
    public byte[] Pixels => Image.Pixels;

    /// <summary>Smooth (bilinear) or crisp (point) sampling when drawn scaled.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Owned by the renderer (its GPU texture); disposed when the texture is unloaded if disposable.</summary>
    public object? RendererSlot { get; set; }

    /// <summary>Bumped when the pixels change so the renderer uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the pixels (same or new size).</summary>
    public void SetImage(CpuImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Image = image;
        Version++;
    }

    /// <summary>Call after writing into <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    protected override void OnUnloaded()
    {
        if (RendererSlot is IDisposable d)
        {
            d.Dispose();
        }

        RendererSlot = null;
    }
}
