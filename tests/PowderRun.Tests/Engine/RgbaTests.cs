/*
 * Checks how Rgba reads hex texts and how it blends two colours.
 */
using PowderRun.Engine;

namespace PowderRun.Tests.Engine;

public class RgbaTests
{
    /// <summary>
    /// The last pair of eight digits is alpha, so 80 gives 128 / 255, about 0.502, while six digits
    /// mean fully opaque. The # is optional, and outer spaces and letter case do not matter.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("1a2b3c", 0x1a / 255f, 0x2b / 255f, 0x3c / 255f, 1f)]
    [InlineData(" #FFFFFF ", 1f, 1f, 1f, 1f)]
    public void FromHexReadsSixAndEightDigits(string hex, float r, float g, float b, float a)
    {
        var c = Rgba.FromHex(hex);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    /// <summary>
    /// The text -f0000 has six characters, so a length check alone would let it through; the sign
    /// must be refused as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#fff")]
    [InlineData("#gg0000")]
    [InlineData("#ff00001")]
    [InlineData("#-f0000")]
    public void FromHexRefusesOtherTexts(string hex)
    {
        Assert.Throws<FormatException>(() => Rgba.FromHex(hex));
    }

    [Fact]
    public void LerpClampsItsFraction()
    {
        var a = new Rgba(0, 0, 0, 0);
        var b = new Rgba(1, 1, 1, 1);
        Assert.Equal(new Rgba(0.25f, 0.25f, 0.25f, 0.25f), Rgba.Lerp(a, b, 0.25f));
        // A fraction of 3 counts as 1 and one of -1 counts as 0, so the result never leaves the
        // two end colours.
        Assert.Equal(b, Rgba.Lerp(a, b, 3f));
        Assert.Equal(a, Rgba.Lerp(a, b, -1f));
    }
}
