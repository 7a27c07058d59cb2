namespace Tavo.Engine.Assets;

/// <summary>
/// The built-in resource folder content/Resources/: assets by path inside it, the extension optional
/// ("Game/Gold" finds Game/Gold.prefab when a template is asked for). Assets loaded here stay loaded.
/// </summary>
public static class Resources
{
    public static T? Load<T>(string path)
        where T : class => AssetLoader.Instance.LoadResource(path, typeof(T)) as T;

    public static Asset? Load(string path, Type type) => AssetLoader.Instance.LoadResource(path, type ?? typeof(Asset));

    public static Asset? Load(string path) => Load(path, typeof(Asset));

    /// <summary>Every asset of type <typeparamref name="T"/> in <paramref name="folder"/> and its subfolders, in path order.</summary>
    public static T[] LoadAll<T>(string folder)
        where T : class => AssetLoader.Instance.LoadAllResources(folder, typeof(T)).OfType<T>().ToArray();

    public static Asset[] LoadAll(string folder, Type type) => AssetLoader.Instance.LoadAllResources(folder, type ?? typeof(Asset)).ToArray();

    /// <summary>A background load from the resource folder; release the handle when done.</summary>
    public static AssetHandle<T> LoadAsync<T>(string path)
        where T : class => AssetLoader.Instance.LoadResourceAsync<T>(path);
}
