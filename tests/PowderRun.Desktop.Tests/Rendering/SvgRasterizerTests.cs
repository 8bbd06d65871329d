/*
 * Checks SvgRasterizer on small pictures written as files into a temporary folder, then on the
 * program's own art. A test writes its SVG text through Write or TwoHalves, rasterises the file
 * and reads pixels back as RGBA bytes, through image.At or by offset into the mipmap levels. xUnit
 * makes a new instance of the class for each case, so each has a folder of its own, which Dispose
 * deletes with its contents.
 */
using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public sealed class SvgRasterizerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-svg-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(1f, 40, 20)]
    [InlineData(1.5f, 60, 30)]
    [InlineData(0.5f, 20, 10)]
    public void PicturesAreRasterisedAtTheirDeclaredSizeTimesTheScale(float scale, int width, int height)
    {
        // At scale 1.5 the 40 x 20 picture becomes 60 x 30, and the samples at x 15 and 45 lie
        // well to either side of the colour border at 30.
        var image = SvgRasterizer.Rasterize(TwoHalves(), scale);
        Assert.Equal((width, height), (image.Width, image.Height));
        // red on the left, blue on the right, a quarter in from each side
        Assert.Equal((255, 0, 0, 255), Rgba(image.At(width / 4, height / 2)));
        Assert.Equal((0, 0, 255, 255), Rgba(image.At(width * 3 / 4, height / 2)));
    }

    [Fact]
    public void MipmapLevelsHalveDownToOnePixelAndKeepTheColours()
    {
        using var image = SvgRasterizer.Rasterize(TwoHalves(), 1.5f, mipmaps: true);
        // 60 x 30, 30 x 15, 15 x 7, 7 x 3, 3 x 1, 1 x 1
        Assert.Equal(6, image.Levels);
        Assert.Equal(RasterImage.LevelsByteCount(60, 30, 6), image.Pixels.Length);
        Assert.Equal((1, 1), RasterImage.LevelSize(60, 30, 5));

        // level 2 (15 x 7) still has red on its left and blue on its right
        var level2 = image.Pixels[RasterImage.LevelsByteCount(60, 30, 2)..];
        // Levels lie end to end, so skipping the first two, (60 * 30 + 30 * 15) * 4 = 9000 bytes,
        // lands on level 2. Columns 2 and 12 keep clear of column 7, the middle of 15, where the
        // two colours meet.
        Assert.Equal((255, 0, 0, 255), Pixel(level2, 15, 2, 3));
        Assert.Equal((0, 0, 255, 255), Pixel(level2, 15, 12, 3));
    }

    [Fact]
    public void APictureGivesUpItsPixelsWhenDisposed()
    {
        var image = SvgRasterizer.Rasterize(TwoHalves(), 1);
        Assert.Equal(40 * 20 * 4, image.Pixels.Length);
        // Column 40 is the first past the right edge. Its offset, 40 * 4 = 160, still lies inside
        // the buffer as the start of row 1, so only a check of x itself can refuse it.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.At(40, 0));

        image.Dispose();
        // A second Dispose must do no harm, and reading afterwards must throw instead of touching
        // pixels already given up.
        image.Dispose();

        Assert.Throws<ObjectDisposedException>(() => image.At(0, 0));
    }

    [Fact]
    public void DeclaredSizeIsReadWithoutRasterising()
    {
        Assert.Equal((40f, 20f), SvgRasterizer.DeclaredSize(TwoHalves()));
    }

    [Fact]
    public void TranslucentArtIsPremultiplied()
    {
        string path = Write("half.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="10" height="10">
              <rect width="10" height="10" fill="#ffffff" fill-opacity="0.5"/>
            </svg>
            """);
        // Half of 255 is 127.5, so alpha may round either way. Premultiplied white has colour
        // equal to alpha; straight colour would leave r, g and b at 255.
        var (r, g, b, a) = SvgRasterizer.Rasterize(path, 1).At(5, 5);
        Assert.InRange(a, 126, 129);
        Assert.Equal(a, r);
        Assert.Equal(a, g);
        Assert.Equal(a, b);
    }

    [Fact]
    public void UncoveredPixelsAreTransparent()
    {
        string path = Write("dot.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="20">
              <circle cx="10" cy="10" r="4" fill="#00ff00"/>
            </svg>
            """);
        // Scale 2 puts the circle's centre at (20, 20) with radius 8, so (1, 1) is far outside it.
        var image = SvgRasterizer.Rasterize(path, 2);
        Assert.Equal((0, 0, 0, 0), Rgba(image.At(1, 1)));
        Assert.Equal((0, 255, 0, 255), Rgba(image.At(20, 20)));
    }

    [Fact]
    public void HugeArtIsCappedRatherThanExhaustingMemory()
    {
        string path = Write("huge.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="100000" height="10"><rect width="100000" height="10"/></svg>
            """);
        var image = SvgRasterizer.Rasterize(path, 1);
        Assert.Equal(SvgRasterizer.MaxSide, image.Width);
    }

    [Theory]
    [InlineData("this is not an svg")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"10\"></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect")]
    public void BrokenFilesAreReportedByName(string content)
    {
        string path = Write("broken.svg", content);
        // Text that is no XML, a zero width and markup cut off inside an element must all surface
        // as the same exception type, so a caller needs only one catch.
        var e = Assert.Throws<InvalidDataException>(() => SvgRasterizer.Rasterize(path, 1));
        Assert.Contains("broken.svg", e.Message);
    }

    [Fact]
    public void TheGamesArtAllRasterises()
    {
        string art = Path.Combine(Path.GetDirectoryName(Window.DesktopProgram.DllPath)!, "content", "art");
        var files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories);
        // Without this an empty or wrongly placed art folder would let the loop pass without
        // checking a picture.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            var (w, h) = SvgRasterizer.DeclaredSize(file);
            using var image = SvgRasterizer.Rasterize(file, 1);
            // A fractional declared size rounds up, so 10.2 gives 11 pixels and the edge is not
            // cut off.
            Assert.Equal(((int)MathF.Ceiling(w), (int)MathF.Ceiling(h)), (image.Width, image.Height));
            Assert.True(image.Pixels.ToArray().Where((_, i) => i % 4 == 3).Any(alpha => alpha > 0), $"{file} draws nothing");
        }
    }

    private string TwoHalves() => Write("halves.svg", """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <rect x="0" y="0" width="20" height="20" fill="#ff0000"/>
          <rect x="20" y="0" width="20" height="20" fill="#0000ff"/>
        </svg>
        """);

    /// <summary>
    /// Widens the bytes to ints, so the result has the same tuple type as the number literals it is
    /// compared with.
    /// </summary>
    private static (int, int, int, int) Rgba((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);

    private static (int, int, int, int) Pixel(ReadOnlySpan<byte> level, int levelWidth, int x, int y)
    {
        // Rows are packed without padding, four bytes a pixel: (2, 3) in a level 15 wide starts at
        // (3 * 15 + 2) * 4 = 188.
        int i = (y * levelWidth + x) * 4;
        return (level[i], level[i + 1], level[i + 2], level[i + 3]);
    }

    private string Write(string name, string content)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, content);
        return path;
    }
}
