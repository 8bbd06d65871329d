namespace PowderRun.Desktop.Rendering;

/// <summary>Pixels of a rasterised picture: premultiplied RGBA, 8 bits per channel, rows top to bottom.</summary>
internal sealed class RasterImage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;

    /// <summary>The pixel at (x, y) as premultiplied red, green, blue, alpha.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
