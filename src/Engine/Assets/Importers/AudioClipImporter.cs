namespace Tavo.Engine.Assets;

/// <summary>
/// Reads a .wav or .ogg file into an <see cref="AudioClip"/>. Bytes that are neither, or a truncated
/// header, give the reader's reason and no asset.
/// </summary>
internal static class AudioClipImporter
{
    public static Asset? Import(AssetImportContext context)
    {
        var clip = AudioClip.FromBytes(context.Bytes, context.ProjectPath, out var error);
        context.Error = error;
        return clip;
    }
}
