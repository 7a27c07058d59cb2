using System.Globalization;
using Tavo.Engine.Assets;
using Tavo.Engine.Rendering;

/// <summary>
/// The colour materials, one file per colour name and number ("{name} {number}.mat" in the colour
/// material folder). A file that is missing or is not a material gives null and keeps nothing loaded.
/// </summary>
internal sealed class ColorMaterials
{
    public const string PathFormat = "Assets/Kestrun/Resources/Game/Materials/ColorMaterial/{0} {1}.mat";

    private readonly Func<AssetLoader> _loader;

    /// <param name="loader">Read at every call, so the owner may replace its loader.</param>
    public ColorMaterials(Func<AssetLoader> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loader = loader;
    }

    /// <summary>The project path of material <paramref name="number"/> of colour <paramref name="name"/>; the number is written in plain decimal.</summary>
    public static string PathOf(string name, int number) => string.Format(CultureInfo.InvariantCulture, PathFormat, name, number);

    /// <summary>The material, or null when it is missing or not a material.</summary>
    public Material? Load(string name, int number)
    {
        var handle = _loader().Load<MaterialAsset>(PathOf(name, number));
        var material = handle.Asset?.Material;
        if (material is null)
        {
            handle.Release();
        }

        return material;
    }
}
