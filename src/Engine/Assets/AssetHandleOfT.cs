namespace Tavo.Engine.Assets;

/// <summary>An <see cref="AssetHandle"/> whose asset is typed.</summary>
public sealed class AssetHandle<T> : AssetHandle
    where T : class
{
    internal AssetHandle(AssetLoader? loader, string path)
        : base(loader, path, typeof(T))
    {
    }

    /// <summary>The loaded asset as <typeparamref name="T"/>, or null.</summary>
    public new T? Asset => base.Asset as T;
}
