using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;
using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Rasterises every SVG of the art folder on worker threads as soon as the program starts, and turns each
/// into a texture on the window's thread, a few a frame or when a sprite of that name is first drawn.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Task<RasterImage>> _rasters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteTexture> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly RasterQueue? _queue;

    /// <param name="artFolder">The folder of <c>*.svg</c> files; sprite names are their paths without ".svg".</param>
    /// <param name="scale">Pixels per canvas unit to rasterise at.</param>
    public SpriteTextures(string artFolder, float scale, ILog log)
    {
        _log = log;
        Scale = scale;
        if (!Directory.Exists(artFolder))
        {
            log.Warning($"art folder {artFolder} is missing: sprites will not be drawn");
            return;
        }
        var files = Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(file => (Path.ChangeExtension(Path.GetRelativePath(artFolder, file), null).Replace('\\', '/'), file));
        _queue = new RasterQueue(files, scale).Start(RasterQueue.DefaultWorkers);
        foreach (var (name, raster) in _queue.Rasters)
            _rasters[name] = raster;
    }

    public float Scale { get; }

    /// <summary>Sprites asked for since <see cref="BeginFrame"/> whose art was still being rasterised.</summary>
    public int Pending { get; private set; }

    public void BeginFrame() => Pending = 0;

    /// <summary>
    /// The texture for <paramref name="sprite"/>, made on first use; null when its art is missing or broken,
    /// or not rasterised yet (it is left out of this frame rather than holding up the window).
    /// </summary>
    public SpriteTexture? Resolve(Sprite sprite)
    {
        if (sprite.BackendHandle is SpriteTexture known)
            return known;
        if (_textures.TryGetValue(sprite.Name, out var made))
        {
            sprite.BackendHandle = made;
            return made;
        }
        if (!_rasters.TryGetValue(sprite.Name, out var raster))
        {
            ReportOnce(sprite.Name, $"no art named '{sprite.Name}'");
            return null;
        }
        if (!raster.IsCompleted)
        {
            Pending++;
            _queue?.Hurry(sprite.Name);
            return null;
        }
        made = Make(sprite.Name, raster);
        if (made is not null)
            sprite.BackendHandle = made;
        return made;
    }

    /// <summary>
    /// Turns up to <paramref name="budget"/> finished rasters into textures, so their pixels are freed and
    /// no screen waits on an upload when it first shows them.
    /// </summary>
    public void UploadFinished(int budget)
    {
        if (_rasters.Count == 0)
            return;
        foreach (var (name, raster) in _rasters)
        {
            if (budget <= 0)
                break;
            if (!raster.IsCompleted)
                continue;
            Make(name, raster);
            budget--;
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            Raylib.UnloadTexture(texture.Texture);
        _textures.Clear();
    }

    private SpriteTexture? Make(string name, Task<RasterImage> raster)
    {
        _rasters.Remove(name);
        RasterImage image;
        try
        {
            image = raster.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            ReportOnce(name, $"art '{name}' cannot be drawn: {e.Message}");
            return null;
        }
        var made = new SpriteTexture(Upload(image));
        _textures[name] = made;
        return made;
    }

    private static unsafe Texture2D Upload(RasterImage raster)
    {
        fixed (byte* pixels = raster.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = raster.Width,
                Height = raster.Height,
                Mipmaps = raster.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            // the smaller levels keep large art smooth when the window is small
            Raylib.SetTextureFilter(texture, raster.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    private void ReportOnce(string name, string message)
    {
        if (_reported.Add(name))
            _log.Warning(message);
    }
}
