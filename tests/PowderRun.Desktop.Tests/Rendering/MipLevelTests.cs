using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public class MipLevelTests
{
    [Theory]
    // 2 x 2 red and clear: half-covered red, premultiplied, rounded to nearest
    [InlineData(2, 2, new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 255, 0, 0, 255, 0, 0, 0, 0 }, 1, 1, new byte[] { 128, 0, 0, 128 })]
    // a one-pixel level stays as it is
    [InlineData(1, 1, new byte[] { 10, 20, 30, 40 }, 1, 1, new byte[] { 10, 20, 30, 40 })]
    // one row: the row is its own neighbour below
    [InlineData(4, 1, new byte[] { 0, 0, 0, 0, 100, 100, 100, 100, 200, 0, 0, 200, 200, 0, 0, 200 }, 2, 1,
        new byte[] { 50, 50, 50, 50, 200, 0, 0, 200 })]
    public void EachPixelIsTheMeanOfTheBlockItCovers(int width, int height, byte[] source, int halfWidth, int halfHeight, byte[] expected)
    {
        var target = new byte[halfWidth * halfHeight * 4];
        MipLevel.Halve(source, width, height, target, halfWidth, halfHeight);
        Assert.Equal(expected, target);
    }
}
