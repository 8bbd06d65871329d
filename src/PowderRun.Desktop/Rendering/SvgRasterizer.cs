using SkiaSharp;
using Svg.Skia;

namespace PowderRun.Desktop.Rendering;

/// <summary>Turns an SVG file into premultiplied RGBA pixels at a chosen scale of its declared size.</summary>
internal static class SvgRasterizer
{
    /// <summary>Pictures are never rasterised larger than this on either side, whatever the scale.</summary>
    public const int MaxSide = 4096;

    // a small picture of the kinds of drawing the art uses, drawn once to load the libraries and their code
    private const string Sample =
        """<svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 16 16"><defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#14213b"/></linearGradient></defs><g transform="translate(1 1)" opacity="0.9"><rect width="14" height="14" rx="3" fill="url(#g)"/><path d="M2 12 L7 3 C9 6 11 8 13 12 Z" fill="#3a5a8c" stroke="#fff" stroke-width="0.5"/><circle cx="11" cy="4" r="2" fill="rgba(255,255,255,0.5)"/><ellipse cx="5" cy="5" rx="2" ry="1" fill="#fff"/><polygon points="1,1 3,1 2,3" fill="#d33"/></g></svg>""";

    private static Task? s_warmUp;

    /// <summary>
    /// Starts loading the SVG and drawing libraries and their code on a thread of its own, by drawing a small
    /// picture, when art is to be rasterised at this start; the rasterising threads wait for it before
    /// they take their first file, so that the files asked for first (the first screen's) are taken first.
    /// </summary>
    public static void BeginWarmUp() => s_warmUp ??= Task.Factory.StartNew(DrawSample, TaskCreationOptions.LongRunning);

    /// <summary>Waits for <see cref="BeginWarmUp"/>'s drawing, if it was begun; a failed one is left to the files to report.</summary>
    public static void WaitForWarmUp()
    {
        try
        {
            s_warmUp?.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    private static void DrawSample()
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(Sample));
        svg.Load(stream);
        using var image = new RasterImage(16, 16, RasterImage.FullChain(16, 16));
        Draw("the sample picture", svg.Picture!, svg.Picture!.CullRect, image, 16, 16);
    }

    /// <summary>The declared width and height of an SVG file, in its own units.</summary>
    public static (float Width, float Height) DeclaredSize(string path)
    {
        using var svg = Load(path);
        var bounds = svg.Picture!.CullRect;
        return (bounds.Width, bounds.Height);
    }

    /// <summary>
    /// Rasterises the file at <paramref name="scale"/> pixels per declared unit. With
    /// <paramref name="mipmaps"/>, every smaller level down to one pixel follows, each averaged from the
    /// one before, so the art stays smooth when it is shown smaller. The caller disposes the picture once
    /// it is done with the pixels.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a drawable SVG.</exception>
    public static RasterImage Rasterize(string path, float scale, bool mipmaps = false)
    {
        using var svg = Load(path);
        var picture = svg.Picture!;
        var bounds = picture.CullRect;
        int width = Math.Clamp((int)MathF.Ceiling(bounds.Width * scale), 1, MaxSide);
        int height = Math.Clamp((int)MathF.Ceiling(bounds.Height * scale), 1, MaxSide);

        // every byte is written below: the drawing clears its level, the levels after it are averaged
        var image = new RasterImage(width, height, mipmaps ? RasterImage.FullChain(width, height) : 1);
        try
        {
            Draw(path, picture, bounds, image, width, height);
            var pixels = image.Pixels;
            int offset = 0;
            for (int level = 1; level < image.Levels; level++)
            {
                var (w, h) = RasterImage.LevelSize(width, height, level - 1);
                var (halfW, halfH) = RasterImage.LevelSize(width, height, level);
                MipLevel.Halve(pixels.Slice(offset, w * h * 4), w, h, pixels.Slice(offset + w * h * 4, halfW * halfH * 4), halfW, halfH);
                offset += w * h * 4;
            }
        }
        catch
        {
            image.Dispose();
            throw;
        }
        return image;
    }

    private static unsafe void Draw(string path, SKPicture picture, SKRect bounds, RasterImage target, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info, (IntPtr)target.Data, width * 4)
            ?? throw new InvalidDataException($"{path}: cannot make a {width}x{height} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
    }

    private static SKSvg Load(string path)
    {
        var svg = new SKSvg();
        try
        {
            svg.Load(path);
        }
        catch (Exception e) when (e is not IOException)
        {
            svg.Dispose();
            throw new InvalidDataException($"{path}: not a readable SVG ({e.Message})", e);
        }
        var bounds = svg.Picture?.CullRect ?? SKRect.Empty;
        if (svg.Picture is null || !(bounds.Width > 0) || !(bounds.Height > 0))
        {
            svg.Dispose();
            throw new InvalidDataException($"{path}: an SVG needs a width and a height");
        }
        return svg;
    }
}
