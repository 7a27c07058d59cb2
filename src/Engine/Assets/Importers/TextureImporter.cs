using Tavo.Engine.Imaging;

namespace Tavo.Engine.Assets;

/// <summary>
/// Decodes an image file (.png, .jpg, …) into a <see cref="Texture"/>. Bytes that are not an image, or
/// an image too large, give the decoder's reason and no asset.
/// </summary>
internal static class TextureImporter
{
    public static Asset? Import(AssetImportContext context)
    {
        var image = ImageDecoder.Decode(context.Bytes, out var error);
        if (image == null)
        {
            context.Error = error;
            return null;
        }

        return new Texture(image);
    }
}
