/*
 * Checks that FontAtlas.Build answers null for files that are missing or are not fonts, and that a
 * real font gives an atlas whose glyphs do not overlap. The real font comes from FontLocator, so
 * those tests carry the SystemFont attributes. The last test needs no font: it checks the set of
 * code points that the game asks for.
 */
using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public sealed class FontAtlasTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-font-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("not a font at all, just words")]
    [InlineData("")]
    public void AFileThatIsNotAFontGivesNoAtlasInsteadOfACrash(string content)
    {
        string path = Path.Combine(_dir, "fake.ttf");
        File.WriteAllText(path, content);
        Assert.Null(FontAtlas.Build(path, 32, RaylibFonts.Codepoints()));
    }

    [Fact]
    public void AMissingFileGivesNoAtlas()
    {
        Assert.Null(FontAtlas.Build(Path.Combine(_dir, "gone.ttf"), 32, RaylibFonts.Codepoints()));
    }

    [SystemFontFact]
    public void ASystemFontIsRasterisedWithEveryLetterAsked()
    {
        var (regular, _) = FontLocator.Find(null, File.Exists);
        // The text has 22 different characters, so the atlas must report 22 glyphs.
        int[] letters = [.. "PowderRun 0123456789:#".Select(c => (int)c).Distinct()];
        var atlas = FontAtlas.Build(regular!, 48, letters);
        Assert.NotNull(atlas);
        Assert.Equal((48, letters.Length), (atlas.PixelSize, atlas.GlyphCount));
    }

    [SystemFontTheory]
    [InlineData(512, "ZEM", true)]
    [InlineData(512, "ZEMDARUSPOT", false)]
    [InlineData(128, "", true)]
    public void EveryGlyphHasItsOwnPlaceOnTheAtlasHoldingItsPixels(int pixelSize, string text, bool bold)
    {
        var (regular, boldPath) = FontLocator.Find(null, File.Exists);
        // An empty text selects the game's whole set of code points. The failure messages name
        // glyph i by letters[i], so the array has to be in the order of the atlas's glyphs.
        int[] letters = text.Length > 0 ? [.. text.Select(c => (int)c).Distinct().Order()] : RaylibFonts.Codepoints();
        var atlas = FontAtlas.Build(bold ? boldPath ?? regular! : regular!, pixelSize, letters);
        Assert.NotNull(atlas);
        int pad = FontAtlas.Padding;
        for (int i = 0; i < atlas.GlyphCount; i++)
        {
            var r = atlas.GlyphRect(i);
            Assert.True(r.X >= pad && r.Y >= pad && r.X + r.Width + pad <= atlas.AtlasWidth && r.Y + r.Height + pad <= atlas.AtlasHeight,
                $"glyph {letters[i]} at {r.X},{r.Y} {r.Width}x{r.Height} is off the {atlas.AtlasWidth}x{atlas.AtlasHeight} atlas");
            // Comparing only with earlier glyphs visits each pair once.
            for (int j = 0; j < i; j++)
            {
                var o = atlas.GlyphRect(j);
                // Both rectangles are widened by the padding, so on at least one axis the gap must
                // be twice the padding: a glyph ending at x = 100 lets its neighbour start at 100
                // + 2 * pad or later.
                bool apart = r.X + r.Width + pad <= o.X - pad || o.X + o.Width + pad <= r.X - pad
                    || r.Y + r.Height + pad <= o.Y - pad || o.Y + o.Height + pad <= r.Y - pad;
                Assert.True(apart, $"glyphs {letters[i]} and {letters[j]} share atlas pixels");
            }
        }
        // the pixels under each glyph's place are that glyph's own (checked in full for the big letters)
        for (int i = 0; i < atlas.GlyphCount && text.Length > 0; i++)
        {
            var r = atlas.GlyphRect(i);
            // Without this an empty rectangle would skip the pixel loops and pass. It holds for
            // the capitals checked here, while the full set includes the space.
            Assert.True(r.Width > 0 && r.Height > 0);
            for (int y = 0; y < (int)r.Height; y++)
                for (int x = 0; x < (int)r.Width; x++)
                    if (atlas.CoverageAt((int)r.X + x, (int)r.Y + y) != atlas.GlyphCoverageAt(i, x, y))
                        Assert.Fail($"glyph {letters[i]} differs from its atlas place at {x},{y}");
        }
    }

    [Fact]
    public void TheAtlasHoldsTheLettersTheGameWrites()
    {
        var codepoints = RaylibFonts.Codepoints();
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
        // Each sample character is one UTF-16 unit, so casting the char gives its code point.
        foreach (char c in "Slope #250 0:59 Complete! Müller Ærø Łódź – “ok” … €")
            Assert.Contains((int)c, codepoints);
    }
}
