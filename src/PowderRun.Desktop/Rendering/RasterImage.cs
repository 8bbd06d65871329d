using System.Runtime.InteropServices;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Pixels of a rasterised picture: premultiplied RGBA, 8 bits per channel, rows top to bottom. With more
/// than one level, each smaller level (half the size, at least 1) follows the one before. They live
/// outside the managed heap and go as soon as the picture is disposed (once its texture is made), so a
/// start-up that rasterises all the art leaves no tens of megabytes of dead arrays waiting for a full
/// collection. One left undisposed is freed when it is collected.
/// </summary>
internal sealed unsafe class RasterImage : IDisposable
{
    private byte* _pixels;

    /// <summary>A picture of <paramref name="width"/> x <paramref name="height"/> pixels and <paramref name="levels"/> levels whose bytes are not cleared.</summary>
    public RasterImage(int width, int height, int levels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(levels, 1);
        Width = width;
        Height = height;
        Levels = levels;
        ByteCount = LevelsByteCount(width, height, levels);
        _pixels = (byte*)NativeMemory.Alloc((nuint)ByteCount);
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }

    /// <summary>Bytes of all levels together, four a pixel.</summary>
    public int ByteCount { get; }

    /// <summary>Width and height of mipmap level <paramref name="level"/>.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>Levels down to one pixel.</summary>
    public static int FullChain(int width, int height) => (int)Math.Log2(Math.Max(width, height)) + 1;

    /// <summary>Bytes of the first <paramref name="levels"/> levels together.</summary>
    public static int LevelsByteCount(int width, int height, int levels)
    {
        int bytes = 0;
        for (int level = 0; level < levels; level++)
        {
            var (w, h) = LevelSize(width, height, level);
            bytes += w * h * 4;
        }
        return bytes;
    }

    /// <summary>The pixels of every level; only while the picture is not disposed, and not beyond its lifetime.</summary>
    public Span<byte> Pixels => new(Data, ByteCount);

    /// <summary>The first pixel's address, for handing the pixels to the graphics library; keep the picture alive meanwhile.</summary>
    public byte* Data => _pixels != null ? _pixels : throw new ObjectDisposedException(nameof(RasterImage));

    /// <summary>The pixel at (x, y) as premultiplied red, green, blue, alpha.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} picture");
        var pixel = Pixels.Slice((y * Width + x) * 4, 4);
        return (pixel[0], pixel[1], pixel[2], pixel[3]);
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~RasterImage() => Free();

    private void Free()
    {
        NativeMemory.Free(_pixels);
        _pixels = null;
    }
}
