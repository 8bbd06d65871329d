using PowderRun.Engine.Platform;
using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// The regular and bold fonts of the game's text, each at a few pixel sizes so a label is drawn from the
/// atlas nearest its size on screen and stays sharp without mipmaps. raylib's own font stands in when no
/// TrueType font can be read.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    /// <summary>Atlas pixel sizes; a label uses the smallest that is not smaller than it appears.</summary>
    public static readonly int[] AtlasSizes = [32, 64, 128];

    /// <summary>Labels more than this much larger than the largest atlas are drawn from <see cref="LargeGlyphs"/>.</summary>
    public const float LargeFrom = 1.2f;

    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly bool _builtIn;
    private readonly LargeGlyphs? _largeRegular;
    private readonly LargeGlyphs? _largeBold;

    private RaylibFonts(Font[] regular, Font[] bold, bool builtIn, string description, string? regularPath = null, string? boldPath = null)
    {
        _regular = regular;
        _bold = bold;
        _builtIn = builtIn;
        Description = description;
        if (regularPath is not null)
        {
            _largeRegular = new LargeGlyphs(regularPath);
            _largeBold = boldPath is null || boldPath == regularPath ? _largeRegular : new LargeGlyphs(boldPath);
        }
    }

    /// <summary>Which files were loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>The letters the atlases hold: Latin-1, Latin Extended-A and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605]);
        return list.ToArray();
    }

    /// <summary>Starts rasterising the glyphs on worker threads; no window is needed yet.</summary>
    public static Loading StartLoading(string? requested, ILog log)
    {
        if (!string.IsNullOrEmpty(requested) && File.Exists(requested) && !ReadsAsTrueType(requested, out string problem))
        {
            log.Warning($"font {requested} cannot be used: {problem}");
            requested = null;
        }
        var (regularPath, boldPath) = FontLocator.Find(requested, File.Exists);
        if (!string.IsNullOrEmpty(requested) && regularPath != requested)
            log.Warning($"font {requested} not found; using {regularPath ?? "the built-in font"}");
        return new Loading(regularPath, boldPath, Codepoints(), log);
    }

    private static bool ReadsAsTrueType(string path, out string problem)
    {
        try
        {
            return TrueTypeCheck.IsTrueType(File.ReadAllBytes(path), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The font to draw a label of <paramref name="pixelSize"/> pixels with.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        var set = bold ? _bold : _regular;
        foreach (var font in set)
            if (font.BaseSize >= pixelSize)
                return font;
        return set[^1];
    }

    /// <summary>
    /// The large-size font of a weight when <paramref name="pixelSize"/> is beyond the atlases, or null
    /// (the largest atlas will do).
    /// </summary>
    public LargeGlyphs? LargeFor(bool bold, float pixelSize) =>
        pixelSize > AtlasSizes[^1] * LargeFrom ? (bold ? _largeBold : _largeRegular) : null;

    /// <summary>Brings in large letters built since the last frame; once a frame.</summary>
    public void Update()
    {
        _largeRegular?.Update();
        if (!ReferenceEquals(_largeBold, _largeRegular))
            _largeBold?.Update();
    }

    public void Dispose()
    {
        _largeRegular?.Dispose();
        if (!ReferenceEquals(_largeBold, _largeRegular))
            _largeBold?.Dispose();
        if (_builtIn)
        {
            Raylib.UnloadTexture(_regular[0].Texture);
            return;
        }
        foreach (var font in _regular)
            Raylib.UnloadFont(font);
        if (!ReferenceEquals(_bold, _regular))
            foreach (var font in _bold)
                Raylib.UnloadFont(font);
    }

    /// <summary>Fonts on their way: glyphs rasterised in the background, textures made by <see cref="Finish"/>.</summary>
    internal sealed class Loading
    {
        private readonly string? _regularPath;
        private readonly string? _boldPath;
        private readonly Task<FontAtlas?>[] _regular;
        private readonly Task<FontAtlas?>[]? _bold;
        private readonly ILog _log;

        public Loading(string? regularPath, string? boldPath, int[] codepoints, ILog log)
        {
            _regularPath = regularPath;
            _boldPath = boldPath;
            _log = log;
            _regular = Start(regularPath, codepoints);
            _bold = boldPath is not null && boldPath != regularPath ? Start(boldPath, codepoints) : null;
        }

        /// <summary>Waits for the glyphs and makes the textures; call on the window's thread.</summary>
        public RaylibFonts Finish()
        {
            var regular = Upload(_regular);
            if (regular is null)
            {
                _log.Warning(_regularPath is null
                    ? "no TrueType font found: text uses the built-in font"
                    : $"font {_regularPath} cannot be read: text uses the built-in font");
                return BuiltIn();
            }
            var bold = _bold is null ? null : Upload(_bold);
            if (_bold is not null && bold is null)
                _log.Warning($"font {_boldPath} cannot be read: bold text uses {_regularPath}");
            return new RaylibFonts(regular, bold ?? regular, builtIn: false,
                $"{_regularPath} / {(bold is null ? _regularPath : _boldPath)}", _regularPath, bold is null ? _regularPath : _boldPath);
        }

        private static Task<FontAtlas?>[] Start(string? path, int[] codepoints) =>
            AtlasSizes.Select(size => path is null
                ? Task.FromResult<FontAtlas?>(null)
                : Task.Run(() => FontAtlas.Build(path, size, codepoints))).ToArray();

        private static Font[]? Upload(Task<FontAtlas?>[] atlases)
        {
            var built = atlases.Select(t => t.GetAwaiter().GetResult()).ToArray();
            if (built.Any(a => a is null))
                return null;
            return built.Select(a => a!.Upload()).ToArray();
        }

        /// <summary>raylib's own font with a premultiplied copy of its atlas; the glyph tables stay raylib's.</summary>
        private static RaylibFonts BuiltIn()
        {
            var font = Raylib.GetFontDefault();
            var image = Raylib.LoadImageFromTexture(font.Texture);
            Raylib.ImageAlphaPremultiply(ref image);
            font.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Font[] only = [font];
            return new RaylibFonts(only, only, builtIn: true, "the built-in font");
        }
    }
}
