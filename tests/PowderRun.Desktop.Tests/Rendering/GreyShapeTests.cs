using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

/// <summary>
/// Pictures that mean different things still differ without their colours: in a grey copy, the shapes
/// their light (or inked) parts make differ over a good share of the picture.
/// </summary>
public class GreyShapeTests
{
    [Theory]
    // the slope list's states: gold, silver, completed
    [InlineData("menus/trophy_gold", "menus/trophy_silver", 0.4f)]
    [InlineData("menus/trophy_gold", "menus/state_done", 0.4f)]
    [InlineData("menus/trophy_silver", "menus/state_done", 0.4f)]
    // the result window's trophies
    [InlineData("race/trophy_gold", "race/trophy_silver", 0.4f)]
    [InlineData("race/trophy_gold", "race/trophy_complete", 0.4f)]
    [InlineData("race/trophy_silver", "race/trophy_complete", 0.4f)]
    // the two gate kinds, inked against the snow
    [InlineData("race/gate_red", "race/gate_blue", 0.75f)]
    public void TwoPicturesDifferInShapeInGrey(string a, string b, float lightAbove)
    {
        var (maskA, shareA) = Mask(a, lightAbove);
        var (maskB, shareB) = Mask(b, lightAbove);
        Assert.Equal(maskA.Length, maskB.Length);
        int differ = 0, any = 0;
        for (int i = 0; i < maskA.Length; i++)
        {
            if (maskA[i] || maskB[i])
                any++;
            if (maskA[i] != maskB[i])
                differ++;
        }
        Assert.True(shareA > 0.02 && shareB > 0.02, $"{a} or {b} has almost nothing of that shade");
        double share = differ / (double)any;
        Assert.True(share >= 0.25, $"{a} and {b} share {1 - share:P0} of their shape in grey");
    }

    // pixels that are light (lightAbove < 0.5: lighter than that over white; else darker than it: ink on snow)
    private static (bool[] Mask, double Share) Mask(string name, float threshold)
    {
        string file = Path.Combine(Path.GetDirectoryName(Window.DesktopProgram.DllPath)!, "content", "art", name + ".svg");
        var image = SvgRasterizer.Rasterize(file, 1);
        var mask = new bool[image.Width * image.Height];
        int on = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, alpha) = image.At(x, y);
                if (alpha < 128)
                    continue;
                float grey = (0.2126f * r + 0.7152f * g + 0.0722f * b) / alpha;
                bool set = threshold < 0.5f ? grey > threshold + 0.15f : grey < threshold;
                mask[y * image.Width + x] = set;
                if (set)
                    on++;
            }
        }
        return (mask, on / (double)mask.Length);
    }
}
