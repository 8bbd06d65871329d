using System.Diagnostics;
using System.Numerics;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;
using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Rasterises every SVG of the art folder on worker threads as soon as the program starts, at the scale the
/// window needs, and turns each into a texture on the window's thread, within a time budget each frame or
/// when a sprite of that name is first drawn. The pixels go once their texture is made. When the window
/// grows past what the art was rasterised for, it is rasterised again and the textures swapped as the new
/// pictures come in; until then the old ones are drawn.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    /// <summary>
    /// Art is rasterised at a power of this step at or above the scale the window needs, so a window
    /// dragged larger rasterises again a few times, not at every size it passes.
    /// </summary>
    public const float ScaleStep = 1.189207f;

    /// <summary>Pixels per canvas unit never rasterised below or above, whatever the window.</summary>
    public const float MinScale = 0.25f, MaxScale = 4f;

    private readonly Dictionary<string, (Task<RasterImage> Raster, float Scale)> _rasters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteTexture> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Path)> _files = [];
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);
    // textures made ahead of their first draw, to be drawn once, invisibly (see DrawMadeAhead)
    private readonly List<SpriteTexture> _madeAhead = [];
    // textures of pictures fetched at run time (friends' photos), freed with the rest
    private readonly List<SpriteTexture> _fetched = [];
    private readonly ILog _log;
    private readonly ArtCache? _cache;
    private RasterQueue? _queue;

    /// <param name="artFolder">The folder of <c>*.svg</c> files; sprite names are their paths without ".svg".</param>
    /// <param name="neededScale">Window pixels per canvas unit.</param>
    /// <param name="cache">Where art rasterised at an earlier start is read from; null to rasterise it all.</param>
    public SpriteTextures(string artFolder, float neededScale, ILog log, ArtCache? cache = null)
    {
        _log = log;
        _cache = cache;
        Scale = StepFor(neededScale);
        if (!Directory.Exists(artFolder))
        {
            log.Warning($"art folder {artFolder} is missing: sprites will not be drawn");
            return;
        }
        _files.AddRange(Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(file => (Path.ChangeExtension(Path.GetRelativePath(artFolder, file), null).Replace('\\', '/'), file)));
        foreach (var (name, path) in _files)
            _paths[name] = path;
        Rasterise(Scale);
    }

    /// <summary>Pixels per canvas unit the art is (being) rasterised at.</summary>
    public float Scale { get; private set; }

    /// <summary>Sprites asked for since <see cref="BeginFrame"/> whose art was still being rasterised.</summary>
    public int Pending { get; private set; }

    /// <summary>The step of <see cref="ScaleStep"/> at or above <paramref name="needed"/>, within the limits.</summary>
    public static float StepFor(float needed)
    {
        float clamped = Math.Clamp(float.IsFinite(needed) ? needed : 1f, MinScale, MaxScale);
        // a hair of slack so that a scale that is a step stays that step despite rounding
        float steps = MathF.Ceiling(MathF.Log(clamped) / MathF.Log(ScaleStep) - 1e-3f);
        return MathF.Pow(ScaleStep, steps);
    }

    public void BeginFrame()
    {
        Pending = 0;
        _frame++;
    }

    // the renderer's frames, counted by BeginFrame: what a texture was last drawn in
    private long _frame;

    /// <summary>Textures let go while their screens are away; their art comes back from the art cache.</summary>
    public int Released => _released.Count;

    private readonly HashSet<string> _released = new(StringComparer.Ordinal);
    // the queue reading the art let go back from the cache, while it does
    private RasterQueue? _restoring;

    /// <summary>
    /// Lets go of the textures not drawn in the last <paramref name="frames"/> frames whose pixels the art
    /// cache holds, so that a screen that draws little (a race) does not keep every other screen's art in
    /// memory; as many as <paramref name="budgetMs"/> allows, the rest at the next call. A sprite that asks
    /// for one again has it made again from the cache. True once none is left to let go.
    /// </summary>
    public bool ReleaseUnused(int frames, double budgetMs)
    {
        if (_cache is null)
            return true;
        long start = Stopwatch.GetTimestamp();
        bool done = true;
        foreach (var (name, texture) in _textures)
        {
            if (texture.Released || texture.LastDrawn > _frame - frames || _rasters.ContainsKey(name) || !_paths.ContainsKey(name))
                continue;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs)
            {
                done = false;
                break;
            }
            Raylib.UnloadTexture(texture.Texture);
            texture.Texture = default;
            texture.Released = true;
            _madeAhead.Remove(texture);
            _released.Add(name);
        }
        if (done && _released.Count > 0)
        {
            _log.Info($"{_released.Count} pictures away from the screen let go");
            NativeHeap.GiveBackFreePages();
        }
        return done;
    }

    /// <summary>
    /// Brings every texture let go back from the art cache: read on a worker, made into textures within the
    /// frames' budget as other finished art is.
    /// </summary>
    public void RestoreReleased()
    {
        if (_released.Count == 0 || _cache is null)
            return;
        var files = _released.Where(name => !_rasters.ContainsKey(name)).Select(name => (name, _paths[name])).ToList();
        _restoring = new RasterQueue(files, Scale, _cache).Start(RasterQueue.DefaultWorkers);
        foreach (var (name, raster) in _restoring.TakeRasters())
            _rasters[name] = (raster, Scale);
    }

    /// <summary>True once every picture of the art folder is a texture (or known to be broken).</summary>
    public bool AllMade => _rasters.Count == 0;

    /// <summary>
    /// Draws each texture made ahead of its first use once, into a single pixel, fully transparent; call
    /// where the frame's sprites are drawn, in their blend mode. A software driver holds a texture uploaded
    /// with its smaller levels in separate pieces until it is first drawn, and then in one: drawn at once,
    /// art that a screen shows later (the menus' during a race) does not sit in memory twice.
    /// </summary>
    public void DrawMadeAhead()
    {
        foreach (var made in _madeAhead)
        {
            var texture = made.Texture;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 1, 1),
                Vector2.Zero, 0, new Color(0, 0, 0, 0));
        }
        _madeAhead.Clear();
    }

    /// <summary>
    /// Moves the pictures of <paramref name="names"/> that have not started yet to the front of the
    /// rasteriser, in that order, such as the first screen's art; from any thread.
    /// </summary>
    public void Hurry(IReadOnlyList<string> names)
    {
        var queue = _queue;
        for (int i = names.Count - 1; i >= 0; i--)
            queue?.Hurry(names[i]);
    }

    /// <summary>
    /// The window now shows <paramref name="needed"/> pixels per canvas unit: when that is more than the
    /// art was rasterised for, it is all rasterised again, larger.
    /// </summary>
    public void Follow(float needed)
    {
        float step = StepFor(needed);
        if (step <= Scale * 1.001f || _files.Count == 0)
            return;
        _log.Info($"the window grew: art is rasterised again at {step:0.###} pixels per unit");
        _queue?.Cancel();
        Scale = step;
        Rasterise(step);
    }

    /// <summary>
    /// The texture for <paramref name="sprite"/>, made on first use; null when its art is missing or broken,
    /// or not rasterised yet (it is left out of this frame rather than holding up the window).
    /// </summary>
    public SpriteTexture? Resolve(Sprite sprite)
    {
        if (sprite.BackendHandle is SpriteTexture known)
        {
            if (known.Released)
                return BringBack(sprite.Name, known);
            if (known.Scale < Scale)
                _queue?.Hurry(sprite.Name);
            known.LastDrawn = _frame;
            return known;
        }
        if (sprite.EncodedImage is { } png)
            return sprite.BackendHandle == Undecodable ? null : Decode(sprite, png);
        if (_textures.TryGetValue(sprite.Name, out var made))
        {
            sprite.BackendHandle = made;
            if (made.Released)
                return BringBack(sprite.Name, made);
            made.LastDrawn = _frame;
            return made;
        }
        if (!_rasters.TryGetValue(sprite.Name, out var raster))
        {
            ReportOnce(sprite.Name, $"no art named '{sprite.Name}'");
            return null;
        }
        if (!raster.Raster.IsCompleted)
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

    // a texture let go is asked for before it came back: its cache entry is read now (a few milliseconds)
    // rather than the picture popping in later
    private SpriteTexture? BringBack(string name, SpriteTexture released)
    {
        if (!_rasters.ContainsKey(name))
            RestoreReleased();
        if (!_rasters.TryGetValue(name, out var raster))
            return null;
        _restoring?.Hurry(name);
        try
        {
            raster.Raster.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
            // Make reports a picture that could not be read
        }
        if (!raster.Raster.IsCompleted)
        {
            Pending++;
            return null;
        }
        var made = Make(name, raster);
        if (made is null || made.Released)
            return null;
        made.LastDrawn = _frame;
        return made;
    }

    /// <summary>
    /// Turns finished rasters into textures while their expected upload time fits in
    /// <paramref name="budgetMs"/>, so their pixels are freed and no screen waits on an upload when it first
    /// shows them. A picture too large for any budget goes alone, in a frame that has all of
    /// <paramref name="fullBudgetMs"/> left.
    /// </summary>
    public void UploadFinished(double budgetMs, double fullBudgetMs)
    {
        if (_rasters.Count == 0)
            return;
        bool first = true;
        foreach (var (name, raster) in _rasters)
        {
            if (!raster.Raster.IsCompleted)
                continue;
            double expected = raster.Raster.IsCompletedSuccessfully ? ExpectedUploadMs(raster.Raster.Result) : 0;
            bool fits = expected <= budgetMs || (first && expected > fullBudgetMs && budgetMs >= fullBudgetMs * 0.9);
            if (!fits)
                continue;
            long start = Stopwatch.GetTimestamp();
            if (Make(name, raster) is { } made)
                _madeAhead.Add(made);
            double took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            budgetMs -= took;
            first = false;
            if (budgetMs <= 0)
                break;
        }
    }

    /// <summary>
    /// Turns the finished pictures of <paramref name="names"/> into textures, in that order, while
    /// <paramref name="budgetMs"/> lasts; the next frame draws them once, invisibly, as art made ahead. True
    /// once none of them is left to make (a missing or broken picture counts as made).
    /// </summary>
    public bool MakeAhead(IReadOnlyList<string> names, double budgetMs, double fullBudgetMs)
    {
        bool all = true, first = true;
        foreach (string name in names)
        {
            if (!_rasters.TryGetValue(name, out var raster))
                continue;
            double expected = raster.Raster.IsCompletedSuccessfully ? ExpectedUploadMs(raster.Raster.Result) : 0;
            // a picture too large for any budget goes alone, in a frame that has all of it
            if (!raster.Raster.IsCompleted || (expected > budgetMs && !(first && budgetMs >= fullBudgetMs * 0.9)))
            {
                all = false;
                continue;
            }
            long start = Stopwatch.GetTimestamp();
            if (Make(name, raster) is { } made)
                _madeAhead.Add(made);
            budgetMs -= Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            first = false;
        }
        return all;
    }

    // upload speed, learnt from the uploads so far (software drivers are slow, GPUs fast)
    private double _msPerMegabyte = 4;

    private double ExpectedUploadMs(RasterImage image) => image.ByteCount / 1e6 * _msPerMegabyte;

    private void LearnUploadSpeed(RasterImage image, double ms)
    {
        if (image.ByteCount >= 64 * 1024)
            _msPerMegabyte = 0.7 * _msPerMegabyte + 0.3 * (ms / (image.ByteCount / 1e6));
    }

    public void Dispose()
    {
        _queue?.Cancel();
        foreach (var (raster, _) in _rasters.Values)
            DisposeWhenDone(raster);
        _rasters.Clear();
        foreach (var texture in _textures.Values.Concat(_fetched))
            if (!texture.Released)
                Raylib.UnloadTexture(texture.Texture);
        _textures.Clear();
        _fetched.Clear();
        _madeAhead.Clear();
    }

    private void Rasterise(float scale)
    {
        _queue = new RasterQueue(_files, scale, _cache).Start(RasterQueue.DefaultWorkers);
        foreach (var (name, raster) in _queue.TakeRasters())
        {
            // a picture still waiting at the old size is replaced by the new one
            if (_rasters.TryGetValue(name, out var older))
                DisposeWhenDone(older.Raster);
            _rasters[name] = (raster, scale);
        }
    }

    // pixels nobody will upload go as soon as they are drawn
    private static void DisposeWhenDone(Task<RasterImage> raster) =>
        raster.ContinueWith(done => done.Result.Dispose(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    // A picture that cannot be decoded is drawn as nothing, and reported once.
    private SpriteTexture? Decode(Sprite sprite, byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (!Raylib.IsImageValid(image))
        {
            ReportOnce(sprite.Name, $"picture '{sprite.Name}' cannot be decoded");
            sprite.BackendHandle = Undecodable;
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        // a fetched picture has one size: it is never rasterised again
        var made = new SpriteTexture(texture, float.MaxValue);
        _fetched.Add(made);
        sprite.BackendHandle = made;
        return made;
    }

    private static readonly object Undecodable = new();

    private SpriteTexture? Make(string name, (Task<RasterImage> Raster, float Scale) raster)
    {
        _rasters.Remove(name);
        _textures.TryGetValue(name, out var shown);
        RasterImage image;
        try
        {
            image = raster.Raster.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            return shown;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            ReportOnce(name, $"art '{name}' cannot be drawn: {e.Message}");
            return shown;
        }
        using (image)
        {
            long start = Stopwatch.GetTimestamp();
            if (shown is null)
            {
                shown = new SpriteTexture(Upload(image), raster.Scale) { LastDrawn = _frame };
                _textures[name] = shown;
            }
            else if (shown.Released)
            {
                shown.Texture = Upload(image);
                shown.Scale = raster.Scale;
                shown.Released = false;
                shown.LastDrawn = _frame;
                _released.Remove(name);
            }
            else if (shown.Scale < raster.Scale)
            {
                Raylib.UnloadTexture(shown.Texture);
                shown.Texture = Upload(image);
                shown.Scale = raster.Scale;
            }
            LearnUploadSpeed(image, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return shown;
    }

    private static unsafe Texture2D Upload(RasterImage raster)
    {
        var image = new Image
        {
            Data = raster.Data,
            Width = raster.Width,
            Height = raster.Height,
            Mipmaps = raster.Levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        GC.KeepAlive(raster);
        // the smaller levels keep large art smooth when the window is small; they are made with the pixels,
        // on the rasterising threads: the driver's own halving costs the window's thread a frame or more
        Raylib.SetTextureFilter(texture, raster.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private void ReportOnce(string name, string message)
    {
        if (_reported.Add(name))
            _log.Warning(message);
    }
}
