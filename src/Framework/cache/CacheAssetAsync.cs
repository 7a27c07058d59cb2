using Tavo.Engine.Assets;

namespace MirnBasic.Common;

/// <summary>An asset loaded in the background; the queue waits until the loader has finished it.</summary>
public class CacheAssetAsync : CacheAsset
{
    /// <summary>1 while loading, 2 when finished.</summary>
    public int state = 1;

    /// <summary>An item under <paramref name="key"/> for the asset at <paramref name="path"/>, as the base asset type.</summary>
    public CacheAssetAsync(string key, string path, AssetLoader? loader)
        : base(key, path, loader)
    {
    }

    /// <summary>An item under <paramref name="key"/> for the asset at <paramref name="path"/>, as <paramref name="type"/> (null: the base type).</summary>
    public CacheAssetAsync(string key, string path, Type? type, AssetLoader? loader)
        : base(key, path, type, loader)
    {
    }

    /// <summary>
    /// Polls the handle; once the loader has finished, sets <see cref="CacheBase.asset"/> (or <see cref="CacheAsset.NoAsset"/>
    /// as the error when it holds nothing) and answers true from then on. Without a handle it answers true at once.
    /// </summary>
    public override bool IsDone
    {
        get
        {
            if (state == 2)
            {
                return true;
            }

            if (Handle != null && !Handle.IsDone)
            {
                return false;
            }

            state = 2;
            if (Handle?.Asset == null)
            {
                Error = NoAsset;
            }

            asset = Handle?.Asset;
            return true;
        }
    }

    /// <summary>Starts loading <see cref="CacheAsset.Path"/> in the background; without a loader the item fails with <see cref="CacheAsset.NoAsset"/>.</summary>
    public override void OnLoad()
    {
        if (Loader == null)
        {
            Error = NoAsset;
            return;
        }

        Handle = Loader.LoadAsync(Path, Type);
    }
}
