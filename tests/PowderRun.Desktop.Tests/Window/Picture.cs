using SkiaSharp;

namespace PowderRun.Desktop.Tests.Window;

/// <summary>A decoded screenshot and the measurements the window tests make on it.</summary>
internal sealed class Picture
{
    private readonly SKColor[] _pixels;

    private Picture(int width, int height, SKColor[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        using var bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not an image");
        return new Picture(bitmap.Width, bitmap.Height, bitmap.Pixels);
    }

    public SKColor At(int x, int y) => _pixels[y * Width + x];

    /// <summary>The pixels of a rectangle given in fractions of the picture (0..1 from the top-left).</summary>
    public IEnumerable<SKColor> Region(float left, float top, float right, float bottom)
    {
        int x0 = (int)(left * Width), x1 = (int)(right * Width);
        int y0 = (int)(top * Height), y1 = (int)(bottom * Height);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                yield return At(x, y);
    }

    /// <summary>Distinct colours once each channel is rounded to 16 levels.</summary>
    public int ColourVariety() => _pixels.Select(p => (p.Red >> 4, p.Green >> 4, p.Blue >> 4)).Distinct().Count();

    public double FractionNear(IEnumerable<SKColor> pixels, string hex, int tolerance)
    {
        var target = SKColor.Parse(hex);
        int near = 0, all = 0;
        foreach (var p in pixels)
        {
            all++;
            if (Near(p, target, tolerance))
                near++;
        }
        return all == 0 ? 0 : near / (double)all;
    }

    /// <summary>
    /// Pixels that are neither background nor ink, per ink pixel: the blur of the letters' edges. Art drawn at
    /// the window's own resolution keeps this low; a smaller picture stretched to fit raises it by half.
    /// </summary>
    public static double EdgeToInk(IEnumerable<SKColor> pixels, string background, string ink, int tolerance)
    {
        var bg = SKColor.Parse(background);
        var fg = SKColor.Parse(ink);
        int inked = 0, edges = 0;
        foreach (var p in pixels)
        {
            if (Near(p, fg, tolerance))
                inked++;
            else if (!Near(p, bg, tolerance))
                edges++;
        }
        return inked == 0 ? double.PositiveInfinity : edges / (double)inked;
    }

    public static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;
}
