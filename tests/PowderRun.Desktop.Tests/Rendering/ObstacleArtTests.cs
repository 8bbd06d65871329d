using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

/// <summary>Every obstacle stands out from the snow it lies on: its outline (a rim or a shadow) is dark.</summary>
public class ObstacleArtTests
{
    // the course's snow, under every obstacle
    private const float SnowLuminance = 0.965f;

    [Theory]
    [InlineData("mogul")]
    [InlineData("mogul_twin")]
    [InlineData("log")]
    [InlineData("tree_fir")]
    [InlineData("tree_pine")]
    [InlineData("tree_round")]
    [InlineData("tree_small")]
    public void TheObstaclesEdgeIsDarkAgainstTheSnow(string name)
    {
        string file = Path.Combine(Path.GetDirectoryName(Window.DesktopProgram.DllPath)!, "content", "art", "race", name + ".svg");
        var image = SvgRasterizer.Rasterize(file, 2);
        int edge = 0, dark = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (!Solid(image, x, y) || (Solid(image, x - 1, y) && Solid(image, x + 1, y) && Solid(image, x, y - 1) && Solid(image, x, y + 1)))
                    continue;
                edge++;
                if (SnowLuminance - LuminanceOverSnow(image, x, y) >= 0.25f)
                    dark++;
            }
        }
        Assert.True(edge > 0, $"{name} has no edge");
        double share = dark / (double)edge;
        Assert.True(share >= 0.6, $"only {share:P0} of {name}'s edge stands out from the snow");
    }

    private static bool Solid(RasterImage image, int x, int y) =>
        x >= 0 && y >= 0 && x < image.Width && y < image.Height && image.At(x, y).A > 127;

    // the pixel laid over the snow (its colours are premultiplied), as relative luminance
    private static float LuminanceOverSnow(RasterImage image, int x, int y)
    {
        var (r, g, b, a) = image.At(x, y);
        float under = 1 - a / 255f;
        float Channel(byte c, float snow) => c / 255f + snow * under;
        return 0.2126f * Channel(r, 0xf4 / 255f) + 0.7152f * Channel(g, 0xf8 / 255f) + 0.0722f * Channel(b, 0xfc / 255f);
    }
}
