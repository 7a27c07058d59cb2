using Tavo.Engine.Assets;

namespace MirnBasic.Common;

/// <summary>An asset loaded in the background; the queue waits until the loader has finished it.</summary>
public class CacheAssetAsync : CacheAsset
{
    /// <summary>1 while loading, 2 when finished.</summary>
    public int state = 1;

    public CacheAssetAsync(string key, string path, AssetLoader? loader)
        : base(key, path, loader)
    {
    }

    public CacheAssetAsync(string key, string path, Type? type, AssetLoader? loader)
        : base(key, path, type, loader)
    {
    }

    public override bool IsDone
    {
        get
        {
            if (state == 2)
            {
                return true;
            }

            if (m_handle != null && !m_handle.IsDone)
            {
                return false;
            }

            state = 2;
            if (m_handle?.Asset == null)
            {
                Error = NoAsset;
            }

            asset = m_handle?.Asset;
            return true;
        }
    }

    public override void OnLoad()
    {
        if (m_loader == null)
        {
            Error = NoAsset;
            return;
        }

        m_handle = m_loader.LoadAsync(Path, Type);
    }
}
