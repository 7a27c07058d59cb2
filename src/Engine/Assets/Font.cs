namespace Tavo.Engine.Assets;

/// <summary>A TrueType/OpenType font file; the renderer rasterises it at the sizes asked for.</summary>
public sealed class Font : Asset
{
    public Font(byte[] data, string path)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        ProjectPath = path ?? string.Empty;
        Name = NameFromPath(ProjectPath);
    }

    /// <summary>The font file's bytes.</summary>
    public byte[] Data { get; }

    /// <summary>Owned by the renderer (its rasterised glyph sets); disposed on unload if disposable.</summary>
    public object? RendererSlot { get; set; }

    protected override void OnUnloaded()
    {
        if (RendererSlot is IDisposable d)
        {
            d.Dispose();
        }

        RendererSlot = null;
    }
}
