using System.Runtime.CompilerServices;
using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>The window's icon, drawn from the art's <c>app_icon.svg</c> in the background and set once it is ready.</summary>
internal sealed class WindowIcon
{
    public const string ArtName = "app_icon.svg";

    private Task<RasterImage>? _raster;

    /// <param name="cache">Where the icon drawn at an earlier start is read from; null to draw it.</param>
    public WindowIcon(string artFolder, ArtCache? cache = null)
    {
        string path = Path.Combine(artFolder, ArtName);
        if (File.Exists(path))
            _raster = Task.Run(() => cache is null ? Rasterize(path) : cache.Load(ArtName, path, 1, mipmaps: false, () => Rasterize(path)));
    }

    // apart, and never inlined, so that an icon read from the cache loads no SVG or drawing library
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static RasterImage Rasterize(string path) => SvgRasterizer.Rasterize(path, 1);

    /// <summary>Sets the icon when its pixels are ready; cheap to call every frame.</summary>
    public unsafe void Update()
    {
        if (_raster is not { IsCompleted: true } done)
            return;
        _raster = null;
        if (!done.IsCompletedSuccessfully)
            return;
        using var raster = done.Result;
        // the window system copies the pixels
        Raylib.SetWindowIcon(new Image
        {
            Data = raster.Data,
            Width = raster.Width,
            Height = raster.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        });
    }
}
