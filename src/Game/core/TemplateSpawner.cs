using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

/// <summary>
/// Makes scene objects from templates addressed by project path: at the scene root, or under a parent at
/// a local position. A path that does not load as a template (missing, or another kind of asset) is
/// logged under the owner's name and gives null; a loaded template stays loaded while its instance lives.
/// </summary>
internal sealed class TemplateSpawner
{
    private readonly Func<AssetLoader> _loader;
    private readonly string _owner;

    /// <param name="loader">Read at every call, so the owner may replace its loader.</param>
    /// <param name="owner">Names the caller in the log.</param>
    public TemplateSpawner(Func<AssetLoader> loader, string owner)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loader = loader;
        _owner = owner;
    }

    /// <summary>A new instance of the template at <paramref name="path"/> at the scene root, or null (logged).</summary>
    public SceneObject? Spawn(string path)
    {
        var loader = _loader();
        var handle = loader.Load<Template>(path);
        var template = handle.Asset;
        if (template is null)
        {
            EngineLog.LogError($"{_owner}: template '{path}' could not be loaded{(handle.Error is null ? "" : ": " + handle.Error)}.");
            handle.Release();
            return null;
        }

        var instance = template.Instantiate();
        if (instance is null)
        {
            handle.Release();
            return null;
        }

        loader.TieToInstance(handle, instance);
        return instance;
    }

    /// <summary>As <see cref="Spawn(string)"/>, then under <paramref name="parent"/> at <paramref name="localPosition"/>; without a parent it stays at the root as made.</summary>
    public SceneObject? Spawn(string path, Transform? parent, Vector3 localPosition)
    {
        var instance = Spawn(path);
        if (instance is not null && parent is not null)
        {
            instance.Transform.SetParent(parent, false);
            instance.Transform.LocalPosition = localPosition;
        }

        return instance;
    }

    /// <summary>The <typeparamref name="T"/> on a new instance's root object, or null when it loads without one (the instance stays).</summary>
    public T? Spawn<T>(string path)
        where T : class => Spawn(path)?.GetComponent<T>();
}
