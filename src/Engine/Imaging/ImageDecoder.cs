using StbImageSharp;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Imaging;

/// <summary>Decodes PNG, JPEG, BMP, TGA, GIF (first frame), PSD and HDR into RGBA8 images.</summary>
public static class ImageDecoder
{
    /// <summary>Largest accepted side, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxSide = 16384;

    /// <summary>Decodes <paramref name="data"/>; null and <paramref name="error"/> when it is not a readable image.</summary>
    public static CpuImage? Decode(ReadOnlySpan<byte> data, out string? error) => Decode(data, MaxSide, out error);

    /// <summary>Like <see cref="Decode(ReadOnlySpan{byte}, out string?)"/>, refusing from the header alone any side over <paramref name="maxSide"/>.</summary>
    public static CpuImage? Decode(ReadOnlySpan<byte> data, int maxSide, out string? error)
    {
        maxSide = Math.Clamp(maxSide, 1, MaxSide);
        error = null;
        if (data.IsEmpty)
        {
            error = "no image data (0 bytes)";
            return null;
        }

        try
        {
            var bytes = data.ToArray();
            var info = ImageInfo.FromStream(new MemoryStream(bytes, false));
            if (info is null)
            {
                error = "not a recognised image format";
                return null;
            }

            if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > maxSide || info.Value.Height > maxSide)
            {
                error = $"image size {info.Value.Width}x{info.Value.Height} is outside 1..{maxSide}";
                return null;
            }

            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (result?.Data is null || result.Width <= 0 || result.Height <= 0)
            {
                error = "the image could not be decoded";
                return null;
            }

            return new CpuImage(result.Width, result.Height, result.Data);
        }
        catch (Exception ex)
        {
            error = "corrupt image data (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>Decodes and logs one message naming <paramref name="sourceName"/> on failure.</summary>
    public static CpuImage? Decode(ReadOnlySpan<byte> data, string sourceName)
    {
        var image = Decode(data, out var error);
        if (image is null)
        {
            EngineLog.LogError($"Image '{sourceName}': {error}.");
        }

        return image;
    }

    /// <summary>Reads and decodes a file; null with a logged message when it is missing or unreadable.</summary>
    public static CpuImage? DecodeFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.LogError($"Image '{path}': cannot be read ({ex.Message}).");
            return null;
        }

        return Decode(bytes, path);
    }
}
