using Tavo.Engine.Serialization;

namespace Tavo.Engine.Assets;

/// <summary>
/// A saved scene-object tree (a ".prefab" file), checked and parsed once at load. Each
/// <see cref="Instantiate"/> builds a fresh copy whose internal references point into the copy.
/// </summary>
public sealed class Template : Asset
{
    internal Template(TemplateBlueprint blueprint, string path)
    {
        Blueprint = blueprint;
        ProjectPath = path ?? string.Empty;
        Name = blueprint.Nodes.Length > 0 ? blueprint.Nodes[0].Name : Asset.NameFromPath(ProjectPath);
    }

    internal TemplateBlueprint Blueprint { get; }

    /// <summary>Scene objects one instance is made of.</summary>
    public int ObjectCount => Blueprint.Nodes.Length;

    /// <summary>Builds an instance under <paramref name="parent"/> (or as a scene root); creation hooks run before it returns; null once released.</summary>
    public SceneObject? Instantiate(Transform? parent = null) => Instantiator.Instantiate(this, parent);

    /// <summary>Parses template JSON (asset paths load through the running engine's loader); null with one logged message on any fault.</summary>
    public static Template? FromJson(string json, string sourceName = "template") =>
        TemplateReader.ReadTemplate(System.Text.Encoding.UTF8.GetBytes(json ?? string.Empty), sourceName, EngineRuntime.Current != null ? AssetLoader.Instance : null);
}
