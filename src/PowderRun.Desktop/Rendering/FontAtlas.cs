using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// A font's glyphs rasterised and packed into one premultiplied atlas image at one pixel size. Built on a
/// worker thread (no graphics context needed); <see cref="Upload"/> turns it into a font on the window's thread.
/// The atlas holds coverage alone, a byte a pixel, read as premultiplied white (<see cref="TextureSwizzle"/>);
/// where that cannot be set up, grey and alpha, two bytes a pixel.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Empty pixels around each glyph, so filtering never bleeds a neighbour in.</summary>
    public const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;
    private Texture2D _texture;
    private int _rowsUploaded;
    private readonly int _bytesPerPixel;

    private FontAtlas(int pixelSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        _bytesPerPixel = image.Format == PixelFormat.UncompressedGrayscale ? 1 : 2;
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
        var image = Pack(glyphs, codepoints.Length, TextureSwizzle.Available ? 1 : 2, out var recs);
        return new FontAtlas(pixelSize, codepoints.Length, glyphs, recs, image);
    }

    public int AtlasWidth => _image.Width;
    public int AtlasHeight => _image.Height;

    /// <summary>Where glyph <paramref name="index"/>'s pixels are on the atlas (before <see cref="Upload"/>).</summary>
    public Rectangle GlyphRect(int index) => _recs[index];

    /// <summary>The coverage (0-255) of an atlas pixel (before <see cref="Upload"/>).</summary>
    public byte CoverageAt(int x, int y) => ((byte*)_image.Data)[_bytesPerPixel * ((long)y * _image.Width + x + 1) - 1];

    /// <summary>The coverage of a pixel of glyph <paramref name="index"/>'s own image.</summary>
    public byte GlyphCoverageAt(int index, int x, int y)
    {
        var glyph = _glyphs[index].Image;
        return ((byte*)glyph.Data)[(long)y * glyph.Width + x];
    }

    /// <summary>
    /// Copies the glyph images onto one atlas of their coverage, with <paramref name="bytesPerPixel"/> 1, or
    /// white with coverage in alpha, premultiplied (grey = coverage), with 2. The atlas is made as large as
    /// the glyphs need, so no glyph is ever left without a place.
    /// </summary>
    private static Image Pack(GlyphInfo* glyphs, int count, int bytesPerPixel, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data != null && glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale)
                Raylib.ImageFormat(ref glyphs[i].Image, PixelFormat.UncompressedGrayscale);
            sizes[i] = glyphs[i].Image.Data == null ? (0, 0) : (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }
        var places = GlyphPacker.Pack(sizes, Padding, out int width, out int height);
        // raylib's allocator, as the font frees these when it is unloaded
        recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * Math.Max(1, count)));
        long bytes = (long)width * height * bytesPerPixel;
        byte* pixels = (byte*)Raylib.MemAlloc((uint)bytes);
        System.Runtime.InteropServices.NativeMemory.Clear(pixels, (nuint)bytes);
        for (int i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            recs[i] = new Rectangle(x, y, w, h);
            byte* source = (byte*)glyphs[i].Image.Data;
            for (int row = 0; row < h; row++)
            {
                byte* line = pixels + bytesPerPixel * ((long)(y + row) * width + x);
                for (int col = 0; col < w; col++)
                {
                    byte coverage = source[(long)row * w + col];
                    for (int b = 0; b < bytesPerPixel; b++)
                        line[bytesPerPixel * col + b] = coverage;
                }
            }
        }
        return new Image
        {
            Data = pixels, Width = width, Height = height, Mipmaps = 1,
            Format = bytesPerPixel == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha,
        };
    }

    /// <summary>Makes the font on the window's thread, all its pixels uploaded at once.</summary>
    public Font Upload()
    {
        var font = BeginUpload();
        UploadRows(int.MaxValue);
        return font;
    }

    /// <summary>True once every row of the atlas is in the font's texture (and the pixels are freed).</summary>
    public bool Uploaded => _image.Data == null;

    /// <summary>
    /// Makes the font on the window's thread with an empty texture, which <see cref="UploadRows"/> fills a band
    /// at a time, so that no frame waits for a whole large atlas. The atlas gives its glyph tables to the font,
    /// without the glyphs' pictures.
    /// </summary>
    public Font BeginUpload()
    {
        uint id = Rlgl.LoadTexture(null, _image.Width, _image.Height, _image.Format, 1);
        _texture = new Texture2D { Id = id, Width = _image.Width, Height = _image.Height, Mipmaps = 1, Format = _image.Format };
        if (_image.Format == PixelFormat.UncompressedGrayscale)
            TextureSwizzle.AlphaFromRed(id);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        // the glyphs' own pictures are in the atlas: drawing text needs only their places and advances
        for (int i = 0; i < GlyphCount; i++)
        {
            Raylib.UnloadImage(_glyphs[i].Image);
            _glyphs[i].Image = default;
        }
        var font = new Font
        {
            BaseSize = PixelSize,
            GlyphCount = GlyphCount,
            GlyphPadding = Padding,
            Texture = _texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _recs = null;
        _glyphs = null;
        return font;
    }

    /// <summary>
    /// Copies up to <paramref name="rows"/> more rows of the atlas into the texture <see cref="BeginUpload"/>
    /// made; once the last is in, the pixels are freed. Returns the rows copied.
    /// </summary>
    public int UploadRows(int rows)
    {
        if (Uploaded)
            return 0;
        int count = Math.Min(rows, _image.Height - _rowsUploaded);
        byte* band = (byte*)_image.Data + (long)_bytesPerPixel * _image.Width * _rowsUploaded;
        Raylib.UpdateTextureRec(_texture, new Rectangle(0, _rowsUploaded, _image.Width, count), band);
        _rowsUploaded += count;
        if (_rowsUploaded == _image.Height)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
        return count;
    }

    /// <summary>
    /// Frees what the atlas still holds when its font goes before it was all uploaded, or was never made: the
    /// pixels, and the glyph tables it has not given to a font.
    /// </summary>
    public void Discard()
    {
        if (!Uploaded)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
        if (_glyphs != null)
        {
            Raylib.UnloadFontData(_glyphs, GlyphCount);
            _glyphs = null;
        }
        if (_recs != null)
        {
            Raylib.MemFree(_recs);
            _recs = null;
        }
    }
}
