namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Pixels of a rasterised picture: premultiplied RGBA, 8 bits per channel, rows top to bottom. With more
/// than one level, each smaller level (half the size, at least 1) follows the one before in <see cref="Pixels"/>.
/// </summary>
internal sealed class RasterImage(int width, int height, byte[] pixels, int levels = 1)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;
    public int Levels { get; } = levels;

    /// <summary>Width and height of mipmap level <paramref name="level"/>.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>Levels down to one pixel.</summary>
    public static int FullChain(int width, int height) => (int)Math.Log2(Math.Max(width, height)) + 1;

    /// <summary>Bytes of all levels together.</summary>
    public static int ByteCount(int width, int height, int levels)
    {
        int bytes = 0;
        for (int level = 0; level < levels; level++)
        {
            var (w, h) = LevelSize(width, height, level);
            bytes += w * h * 4;
        }
        return bytes;
    }

    /// <summary>The pixel at (x, y) as premultiplied red, green, blue, alpha.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
