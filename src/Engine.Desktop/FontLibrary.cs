/*
 * Keeps the font file's bytes in memory so that Get can rasterise a new size on first request and
 * serve it from a dictionary afterwards. When there are no bytes, or rasterising fails, Load
 * returns Raylib's built-in font instead. The atlases are GPU textures, so Get and Dispose need
 * the window to be open.
 */
using Raylib_cs;
using Tavo.Engine.Diagnostics;

namespace Tavo.Engine.Desktop;

/// <summary>
/// One TTF font rasterised at the pixel sizes asked for, each size's glyph atlas made once and kept.
/// Without a font file Raylib's built-in font stands in.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private const int MinSize = 6;
    private const int MaxSize = 256;
    /// <summary>
    /// The glyphs put into each atlas; a character outside this list has no glyph of its own there.
    /// </summary>
    private static readonly int[] _codepoints = BuildCodepoints();
    private readonly Dictionary<int, Font> _sizes = new();
    private readonly byte[]? _ttf;
    private readonly string _name;

    public FontLibrary(string? ttfPath)
    {
        _name = ttfPath ?? "built-in";
        if (ttfPath == null)
        {
            return;
        }

        try
        {
            _ttf = File.ReadAllBytes(ttfPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"Font '{ttfPath}' could not be read ({ex.Message}); using the built-in font.");
        }
    }

    public FontLibrary(byte[] ttf, string name)
    {
        _ttf = ttf;
        _name = name;
    }

    public bool HasTrueType => _ttf != null;

    /// <summary>The font at <paramref name="size"/> pixels (clamped to a sane range).</summary>
    public Font Get(int size)
    {
        // Clamping comes before the lookup so that out-of-range sizes share one entry: 3 and 6
        // both use 6, and 400 uses 256.
        size = Math.Clamp(size, MinSize, MaxSize);
        if (_sizes.TryGetValue(size, out var font))
        {
            return font;
        }

        font = Load(size);
        // A fallback font is stored as well, so a size that failed is neither retried nor logged
        // again.
        _sizes[size] = font;
        return font;
    }

    private Font Load(int size)
    {
        if (_ttf == null)
        {
            return Raylib.GetFontDefault();
        }

        Font font;
        // The arrays stay pinned while native code reads them through raw pointers. The extension
        // is a zero-terminated C string that tells Raylib the data format.
        fixed (byte* data = _ttf)
        fixed (int* cps = _codepoints)
        {
            var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font = Raylib.LoadFontFromMemory(ext, data, _ttf.Length, size, cps, _codepoints.Length);
        }

        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            EngineLog.LogWarning($"Font '{_name}' could not be rasterised at {size} px; using the built-in font.");
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        // Raylib owns the built-in font and may have been stored under several sizes, so entries
        // sharing its texture id are skipped.
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _sizes.Values)
        {
            if (f.Texture.Id != builtIn)
            {
                Raylib.UnloadFont(f);
            }
        }

        _sizes.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        // Printable ASCII and Latin-1 give 95 + 96 codes, leaving out the control codes 127 to
        // 159; the 13 added below make 204.
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }
}
