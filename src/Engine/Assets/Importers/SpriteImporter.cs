namespace Tavo.Engine.Assets;

/// <summary>
/// Makes a <see cref="Sprite"/> from an image file: the file's texture (a dependency, shared with
/// texture loads of it) cut by the sidecar "x.png.json" when there is one. An image that does not
/// decode fails with the texture's reason; the sidecar reader reports its own problems.
/// </summary>
internal static class SpriteImporter
{
    public static Asset? Import(AssetImportContext context)
    {
        var texture = context.LoadDependency<Texture>(context.ProjectPath, out var error);
        if (texture == null)
        {
            context.Error = error;
            return null;
        }

        var sidecarPath = context.ProjectPath + ".json";
        var settings = SpriteSettings.Read(context.ReadSibling(sidecarPath), sidecarPath, texture);
        if (settings.Smooth.HasValue)
        {
            texture.Smooth = settings.Smooth.Value;
        }

        return new Sprite(texture, settings.Rect, settings.Pivot, settings.PixelsPerUnit, settings.Border);
    }
}
