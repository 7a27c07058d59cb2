using Tavo.Engine.Assets;

namespace MirnBasic.Common;

/// <summary>
/// An asset loaded synchronously by path when its turn in the queue comes. A missing asset or a
/// missing loader fails the item with <see cref="NoAsset"/>.
/// </summary>
public class CacheAsset : CacheBase
{
    /// <summary>The <see cref="CacheBase.Error"/> of an item whose asset is missing or could not be loaded.</summary>
    public const string NoAsset = "no asset";

    /// <summary>The loader the item loads through; null fails the load.</summary>
    protected AssetLoader? Loader { get; }

    /// <summary>The loader's handle; null before <see cref="OnLoad"/> and after <see cref="OnUnload"/>.</summary>
    protected AssetHandle? Handle { get; set; }

    /// <summary>An item under <paramref name="key"/> for the asset at <paramref name="path"/>, as the base <see cref="Tavo.Engine.Assets.Asset"/> type.</summary>
    public CacheAsset(string key, string path, AssetLoader? loader)
        : this(key, path, typeof(Asset), loader)
    {
    }

    /// <summary>An item under <paramref name="key"/> for the asset at <paramref name="path"/>, as <paramref name="type"/> (null: the base type).</summary>
    public CacheAsset(string key, string path, Type? type, AssetLoader? loader)
        : base(key, type)
    {
        Path = path;
        Loader = loader;
    }

    /// <summary>Project path of the asset ("Assets/…").</summary>
    public string Path { get; }

    /// <summary>The loader's handle of the loaded asset.</summary>
    public AssetHandle? Asset => Handle;

    /// <summary>Loads <see cref="Path"/> as <see cref="CacheBase.Type"/> at once and keeps the handle; sets <see cref="CacheBase.asset"/>, or <see cref="NoAsset"/> as the error.</summary>
    public override void OnLoad()
    {
        if (Loader == null)
        {
            Error = NoAsset;
            return;
        }

        Handle = Loader.Load(Path, Type);
        if (Handle.Asset == null)
        {
            Error = NoAsset;
        }
        else
        {
            asset = Handle.Asset;
        }
    }

    /// <summary>Releases the handle (when there is one) and clears <see cref="CacheBase.asset"/>.</summary>
    public override void OnUnload()
    {
        Handle?.Release();
        Handle = null;
        asset = null;
    }
}
