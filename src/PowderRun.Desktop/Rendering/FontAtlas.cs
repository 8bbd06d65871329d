using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// A font's glyphs rasterised and packed into one premultiplied atlas image at one pixel size. Built on a
/// worker thread (no graphics context needed); <see cref="Upload"/> turns it into a font on the window's thread.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Empty pixels around each glyph, so filtering never bleeds a neighbour in.</summary>
    public const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;

    private FontAtlas(int pixelSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        PixelSize = pixelSize;
        GlyphCount = glyphCount;
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
    }

    public int PixelSize { get; }
    public int GlyphCount { get; }

    /// <summary>Rasterises <paramref name="codepoints"/> of a TrueType file; null when the file cannot be read as a font.</summary>
    public static FontAtlas? Build(string path, int pixelSize, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!TrueTypeCheck.IsTrueType(data, out _))
            return null;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, Padding, 0);
        if (image.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        Premultiply(ref image);
        return new FontAtlas(pixelSize, codepoints.Length, glyphs, recs, image);
    }

    /// <summary>Makes the font on the window's thread; the atlas gives its glyph tables to it.</summary>
    public Font Upload()
    {
        var texture = Raylib.LoadTextureFromImage(_image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.UnloadImage(_image);
        var font = new Font
        {
            BaseSize = PixelSize,
            GlyphCount = GlyphCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _image = default;
        _recs = null;
        _glyphs = null;
        return font;
    }

    /// <summary>The atlas is white with coverage in alpha; premultiplied, the grey channel becomes the coverage.</summary>
    private static void Premultiply(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.ImageAlphaPremultiply(ref image);
            return;
        }
        byte* p = (byte*)image.Data;
        long pixels = (long)image.Width * image.Height;
        for (long i = 0; i < pixels; i++)
            p[2 * i] = p[2 * i + 1];
    }
}
