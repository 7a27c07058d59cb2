namespace Tavo.Engine.Assets;

/// <summary>
/// Keeps a file's bytes as a <see cref="TextAsset"/>. Any bytes are accepted; text that is not UTF-8
/// decodes with replacement characters when read.
/// </summary>
internal static class TextAssetImporter
{
    public static Asset? Import(AssetImportContext context) => new TextAsset(context.Bytes);
}
