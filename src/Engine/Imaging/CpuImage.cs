/*
 * Keeps pixels in one packed array whose length the constructor ties to the size, so both
 * accessors find a pixel by arithmetic alone. The array is held by reference, not copied: writes
 * through it and through SetPixel reach the same bytes.
 */
namespace Tavo.Engine.Imaging;

/// <summary>An image in main memory: rows top to bottom, 4 bytes (R, G, B, A) per pixel.</summary>
public sealed class CpuImage
{
    public CpuImage(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} is not positive.");
        }

        // Multiplied as long so that a huge size cannot wrap round to a matching length; 2x3 needs
        // 24 bytes.
        if (pixels.Length != (long)width * height * 4)
        {
            throw new ArgumentException($"Expected {(long)width * height * 4} bytes for {width}x{height} RGBA, got {pixels.Length}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>A blank (transparent black) image.</summary>
    public CpuImage(int width, int height)
        : this(width, height, new byte[checked(width * height * 4)])
    {
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, row-major from the top row.</summary>
    public byte[] Pixels { get; }

    public Mathematics.Color GetPixel(int x, int y)
    {
        // Whole rows first, then the column: at width 10, pixel (3, 2) starts at byte (2 * 10 + 3)
        // * 4 = 92.
        var i = ((y * Width) + x) * 4;
        return Mathematics.Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var i = ((y * Width) + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }
}
