using PowderRun.Engine.Platform;
using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>The regular and bold fonts of the game's text, loaded from TrueType files or raylib's own.</summary>
internal sealed class RaylibFonts : IDisposable
{
    private readonly Ownership _regularOwnership;
    private readonly Ownership _boldOwnership;

    private enum Ownership { Shared, Texture, Font }

    private RaylibFonts(Font regular, Ownership regularOwnership, Font bold, Ownership boldOwnership, string description)
    {
        Regular = regular;
        Bold = bold;
        _regularOwnership = regularOwnership;
        _boldOwnership = boldOwnership;
        Description = description;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Which files were loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>The letters the atlas holds: Latin-1, Latin Extended-A and common punctuation.</summary>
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

    /// <summary>Loads the fonts at <paramref name="pixelSize"/> pixels, falling back to raylib's own font.</summary>
    public static RaylibFonts Load(string? requested, int pixelSize, ILog log)
    {
        var (regularPath, boldPath) = FontLocator.Find(requested, File.Exists);
        if (!string.IsNullOrEmpty(requested) && regularPath != requested)
            log.Warning($"font {requested} not found; using {regularPath ?? "the built-in font"}");
        int[] codepoints = Codepoints();
        var (regular, regularOwnership) = LoadOne(regularPath, pixelSize, codepoints);
        var (bold, boldOwnership) = boldPath == regularPath
            ? (regular, Ownership.Shared)
            : LoadOne(boldPath, pixelSize, codepoints);
        bool builtIn = regularOwnership != Ownership.Font;
        string description = builtIn ? "the built-in font" : $"{regularPath} / {(boldOwnership == Ownership.Font ? boldPath : regularPath)}";
        if (builtIn)
            log.Warning("no TrueType font found: text uses the built-in font");
        return new RaylibFonts(regular, regularOwnership, bold, boldOwnership, description);
    }

    public void Dispose()
    {
        Unload(Bold, _boldOwnership);
        Unload(Regular, _regularOwnership);
    }

    private static void Unload(Font font, Ownership ownership)
    {
        if (ownership == Ownership.Font)
            Raylib.UnloadFont(font);
        else if (ownership == Ownership.Texture)
            Raylib.UnloadTexture(font.Texture);
    }

    private static unsafe (Font Font, Ownership Owned) LoadOne(string? path, int pixelSize, int[] codepoints)
    {
        if (path is null)
            return BuiltIn();
        Font font;
        fixed (int* cps = codepoints)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* file = bytes)
                font = Raylib.LoadFontEx((sbyte*)file, pixelSize, cps, codepoints.Length);
        }
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return BuiltIn();
        Premultiply(ref font, unloadOld: true);
        return (font, Ownership.Font);
    }

    /// <summary>raylib's own font with a premultiplied copy of its atlas; the glyph tables stay raylib's.</summary>
    private static (Font Font, Ownership Owned) BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        Premultiply(ref font, unloadOld: false);
        return (font, Ownership.Texture);
    }

    /// <summary>Everything is drawn with premultiplied alpha, so the glyph atlas is converted to match.</summary>
    private static void Premultiply(ref Font font, bool unloadOld)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (unloadOld)
            Raylib.UnloadTexture(font.Texture);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
    }
}
