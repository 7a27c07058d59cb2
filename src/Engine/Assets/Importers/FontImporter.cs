namespace Tavo.Engine.Assets;

/// <summary>
/// Wraps a .ttf or .otf file as a <see cref="Font"/>. The bytes are not checked here: the renderer
/// rasterises them when the font is first drawn.
/// </summary>
internal static class FontImporter
{
    public static Asset? Import(AssetImportContext context) => new Font(context.Bytes, context.ProjectPath);
}
