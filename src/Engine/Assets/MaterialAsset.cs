using Tavo.Engine.Rendering;

namespace Tavo.Engine.Assets;

/// <summary>
/// A ".mat" file: one <see cref="Rendering.Material"/> shared by everything that refers to the file.
/// The file is a JSON object of the material's fields ("Name", "Color", "MainTexture", "Emission",
/// "Unlit") plus "colors", an object of named colours ("_TintColor": [r, g, b, a]).
/// </summary>
public sealed class MaterialAsset : Asset
{
    public MaterialAsset(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        Material = material;
        Name = material.Name;
    }

    public Material Material { get; }
}
