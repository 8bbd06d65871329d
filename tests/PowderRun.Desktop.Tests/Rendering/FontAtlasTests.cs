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
        int[] letters = [.. "PowderRun 0123456789:#".Select(c => (int)c).Distinct()];
        var atlas = FontAtlas.Build(regular!, 48, letters);
        Assert.NotNull(atlas);
        Assert.Equal((48, letters.Length), (atlas.PixelSize, atlas.GlyphCount));
    }

    [Fact]
    public void TheAtlasHoldsTheLettersTheGameWrites()
    {
        var codepoints = RaylibFonts.Codepoints();
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
        foreach (char c in "Slope #250 0:59 Complete! Müller Ærø Łódź – “ok” … €")
            Assert.Contains((int)c, codepoints);
    }
}
