using Tavo.Engine.Assets;

namespace MirnBasic.Common;

/// <summary>An asset loaded synchronously by path when its turn in the queue comes.</summary>
public class CacheAsset : CacheBase
{
    public const string NoAsset = "no asset";

    protected readonly AssetLoader? m_loader;
    protected AssetHandle? m_handle;

    public CacheAsset(string key, string path, AssetLoader? loader)
        : this(key, path, typeof(Asset), loader)
    {
    }

    public CacheAsset(string key, string path, Type? type, AssetLoader? loader)
        : base(key, type)
    {
        Path = path;
        m_loader = loader;
    }

    public string Path { get; }

    /// <summary>The loader's handle of the loaded asset.</summary>
    public AssetHandle? Asset => m_handle;

    public override void OnLoad()
    {
        if (m_loader == null)
        {
            Error = NoAsset;
            return;
        }

        m_handle = m_loader.Load(Path, Type);
        if (m_handle.Asset == null)
        {
            Error = NoAsset;
        }
        else
        {
            asset = m_handle.Asset;
        }
    }

    public override void OnUnload()
    {
        m_handle?.Release();
        m_handle = null;
        asset = null;
    }
}
