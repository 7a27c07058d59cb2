namespace Tavo.Engine.Assets;

/// <summary>
/// The file types the loader knows: for each extension, the importers registered for it in the order
/// registered (the first whose type fits the type asked for is picked), and a text fallback for files
/// of no known kind asked for as <see cref="TextAsset"/>. An extension of no known kind, or one that
/// loads only as other types, gives no importer and the reason in words.
/// </summary>
internal static class AssetImporterRegistry
{
    private static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".psd", ".hdr" };

    private static readonly HashSet<string> TextExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".txt", ".json", ".bytes", ".csv", ".xml", ".html", ".htm", ".yaml", ".yml", ".md",
    };

    private static readonly Dictionary<string, List<RegisteredImporter>> ByExtension = new(StringComparer.OrdinalIgnoreCase);

    private static readonly RegisteredImporter TextFallback = new(typeof(TextAsset), TextAssetImporter.Import);

    static AssetImporterRegistry()
    {
        // Texture first: an image asked for as any asset is a texture.
        foreach (var ext in ImageExtensions)
        {
            Register(ext, typeof(Texture), TextureImporter.Import);
            Register(ext, typeof(Sprite), SpriteImporter.Import);
        }

        Register(".ttf", typeof(Font), FontImporter.Import);
        Register(".otf", typeof(Font), FontImporter.Import);
        Register(".wav", typeof(AudioClip), AudioClipImporter.Import);
        Register(".ogg", typeof(AudioClip), AudioClipImporter.Import);
        Register(".prefab", typeof(Template), TemplateImporter.Import);
        Register(".asset", typeof(DataAsset), DataAssetImporter.Import);
        Register(".mat", typeof(MaterialAsset), MaterialImporter.Import);
        foreach (var ext in TextExtensions)
        {
            Register(ext, typeof(TextAsset), TextAssetImporter.Import);
        }
    }

    /// <summary>
    /// Files ending in <paramref name="extension"/> (the dot optional) load as <paramref name="assetType"/>
    /// through <paramref name="importer"/>; a later registration of the same pair replaces the earlier one.
    /// </summary>
    public static void Register(string extension, Type assetType, AssetImporter importer)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(importer);
        if (!typeof(Asset).IsAssignableFrom(assetType))
        {
            throw new ArgumentException($"'{assetType.Name}' is not an asset type.", nameof(assetType));
        }

        var ext = extension.StartsWith('.') ? extension : "." + extension;
        if (!ByExtension.TryGetValue(ext, out var list))
        {
            list = new List<RegisteredImporter>();
            ByExtension[ext] = list;
        }

        list.RemoveAll(i => i.AssetType == assetType);
        list.Add(new RegisteredImporter(assetType, importer));
    }

    /// <summary>The importer for the file at <paramref name="path"/> asked for as <paramref name="type"/>; null and the reason when none fits.</summary>
    public static RegisteredImporter? Pick(string path, Type type, out string error)
    {
        error = string.Empty;
        var ext = Path.GetExtension(path);
        if (ByExtension.TryGetValue(ext, out var list))
        {
            foreach (var i in list)
            {
                // Either the importer's type is what was asked for, or what was asked for is a kind of it (a data asset's record type).
                if (type.IsAssignableFrom(i.AssetType) || i.AssetType.IsAssignableFrom(type))
                {
                    return i;
                }
            }
        }

        // Files of no known kind can still be read as raw text or bytes.
        if (type == typeof(TextAsset) && list == null)
        {
            return TextFallback;
        }

        error = list == null
            ? $"'{ext}' files are not a known asset type"
            : $"'{ext}' files load as {string.Join(" or ", list.Select(i => i.AssetType.Name))}, not as {type.Name}";
        return null;
    }

    public static bool CanLoad(string path, Type type) => Pick(path, type, out _) != null;

    /// <summary>True when files ending in <paramref name="extension"/> have an importer of exactly <paramref name="assetType"/>.</summary>
    public static bool Registers(string extension, Type assetType) =>
        ByExtension.TryGetValue(extension, out var list) && list.Any(i => i.AssetType == assetType);
}
