using System.Diagnostics;
using PowderRun.Engine.Platform;
using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// The regular and bold fonts of the game's text, each at a few pixel sizes so a label is drawn from the
/// atlas nearest its size on screen and stays sharp without mipmaps. raylib's own font stands in when no
/// TrueType font can be read. The atlases' textures are made as labels first need them, or a band a frame.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    /// <summary>Atlas pixel sizes; a label uses the smallest that is not smaller than it appears.</summary>
    public static readonly int[] AtlasSizes = [32, 64, 128];

    /// <summary>Labels more than this much larger than the largest atlas are drawn from <see cref="LargeGlyphs"/>.</summary>
    public const float LargeFrom = 1.2f;

    // null for the built-in font
    private readonly AtlasFonts? _regular;
    private readonly AtlasFonts? _bold;
    private readonly Font _builtInFont;
    private readonly LargeGlyphs? _largeRegular;
    private readonly LargeGlyphs? _largeBold;

    private RaylibFonts(AtlasFonts regular, AtlasFonts bold, string description, string regularPath, string boldPath)
    {
        _regular = regular;
        _bold = bold;
        Description = description;
        _largeRegular = new LargeGlyphs(regularPath);
        _largeBold = boldPath == regularPath ? _largeRegular : new LargeGlyphs(boldPath);
    }

    private RaylibFonts(Font builtIn)
    {
        _builtInFont = builtIn;
        Description = "the built-in font";
    }

    /// <summary>Which files were loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>The letters the atlases hold: Latin-1, Latin Extended-A and common punctuation (the minus sign of a ghost's gap too).</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2212, 0x2605]);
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

    /// <summary>The font to draw a label of <paramref name="pixelSize"/> pixels with, its texture complete.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        if ((bold ? _bold : _regular) is not { } sizes)
            return _builtInFont;
        int size = 0;
        while (size < sizes.Count - 1 && sizes.PixelSize(size) < pixelSize)
            size++;
        return sizes.Whole(size);
    }

    /// <summary>True while some atlas is still to be copied into its texture.</summary>
    public bool Uploading => _regular is { Complete: false } || _bold is { Complete: false };

    /// <summary>
    /// The large-size font of a weight when <paramref name="pixelSize"/> is beyond the atlases, or null
    /// (the largest atlas will do).
    /// </summary>
    public LargeGlyphs? LargeFor(bool bold, float pixelSize) =>
        pixelSize > AtlasSizes[^1] * LargeFrom ? (bold ? _largeBold : _largeRegular) : null;

    /// <summary>
    /// Once a frame: brings in large letters built since the last frame, and copies atlas rows into their
    /// textures for up to <paramref name="budgetMs"/>, the bold first (the first screens' labels are bold).
    /// </summary>
    public void Update(double budgetMs = 0)
    {
        long start = Stopwatch.GetTimestamp();
        if (budgetMs > 0 && _bold is not null && _bold.UploadBands(start, budgetMs))
            _regular!.UploadBands(start, budgetMs);
        _largeRegular?.Update();
        if (!ReferenceEquals(_largeBold, _largeRegular))
            _largeBold?.Update();
    }

    public void Dispose()
    {
        _largeRegular?.Dispose();
        if (!ReferenceEquals(_largeBold, _largeRegular))
            _largeBold?.Dispose();
        if (_regular is null)
        {
            Raylib.UnloadTexture(_builtInFont.Texture);
            return;
        }
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular))
            _bold?.Dispose();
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

        /// <summary>
        /// Waits for the glyphs; call on the window's thread. The textures are made later, as they are needed.
        /// </summary>
        public RaylibFonts Finish()
        {
            var regular = Built(_regular);
            if (regular is null || _regularPath is null)
            {
                _log.Warning(_regularPath is null
                    ? "no TrueType font found: text uses the built-in font"
                    : $"font {_regularPath} cannot be read: text uses the built-in font");
                return BuiltIn();
            }
            var bold = _bold is null ? null : Built(_bold);
            if (_bold is not null && bold is null)
                _log.Warning($"font {_boldPath} cannot be read: bold text uses {_regularPath}");
            string boldPath = bold is null ? _regularPath : _boldPath!;
            return new RaylibFonts(regular, bold ?? regular, $"{_regularPath} / {boldPath}", _regularPath, boldPath);
        }

        private static Task<FontAtlas?>[] Start(string? path, int[] codepoints) =>
            AtlasSizes.Select(size => path is null
                ? Task.FromResult<FontAtlas?>(null)
                : Task.Run(() => FontAtlas.Build(path, size, codepoints))).ToArray();

        // every size of one weight, or null when one of them could not be built
        private static AtlasFonts? Built(Task<FontAtlas?>[] atlases)
        {
            var built = atlases.Select(t => t.GetAwaiter().GetResult()).ToArray();
            if (built.Any(a => a is null))
            {
                foreach (var atlas in built)
                    atlas?.Discard();
                return null;
            }
            return new AtlasFonts([.. built.Select(a => a!)]);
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
            return new RaylibFonts(font);
        }
    }
}
