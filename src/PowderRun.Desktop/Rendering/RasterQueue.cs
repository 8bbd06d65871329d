using System.Runtime.CompilerServices;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Rasterises SVG files on a few worker threads of its own, leaving the other cores to the window and the
/// game. Files start in the order given, except that a file asked for by name goes to the front.
/// </summary>
internal sealed class RasterQueue
{
    private readonly object _lock = new();
    private readonly ArtCache? _cache;
    private readonly LinkedList<string> _waiting = new();
    private readonly Dictionary<string, (string Path, LinkedListNode<string> Node, TaskCompletionSource<RasterImage> Done)> _jobs =
        new(StringComparer.Ordinal);

    /// <param name="cache">Where pictures drawn before are read from and new ones kept; null to draw every one.</param>
    public RasterQueue(IEnumerable<(string Name, string Path)> files, float scale, ArtCache? cache = null)
    {
        Scale = scale;
        _cache = cache;
        foreach (var (name, path) in files)
        {
            var node = _waiting.AddLast(name);
            _jobs[name] = (path, node, new TaskCompletionSource<RasterImage>(TaskCreationOptions.RunContinuationsAsynchronously));
        }
        _rasters = [.. _jobs.Select(j => (j.Key, j.Value.Done.Task))];
    }

    /// <summary>Pixels per canvas unit this queue rasterises at.</summary>
    public float Scale { get; }

    /// <summary>Starts <paramref name="workers"/> threads that work through the queue and then end.</summary>
    public RasterQueue Start(int workers)
    {
        for (int i = 0; i < workers; i++)
            new Thread(Work) { IsBackground = true, Name = "art rasteriser" }.Start();
        return this;
    }

    /// <summary>The worker count that leaves room for the window's thread and the fonts.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private (string Name, Task<RasterImage> Raster)[]? _rasters;

    /// <summary>
    /// Every file by name, each finishing when its pixels are ready; handed over once, as the queue keeps
    /// no hold on the pixels.
    /// </summary>
    public IReadOnlyList<(string Name, Task<RasterImage> Raster)> TakeRasters() =>
        Interlocked.Exchange(ref _rasters, null) ?? throw new InvalidOperationException("the rasters were taken before");

    /// <summary>Moves a file that has not started yet to the front of the queue.</summary>
    public void Hurry(string name)
    {
        lock (_lock)
        {
            if (_jobs.TryGetValue(name, out var job) && job.Node.List is not null && _waiting.First != job.Node)
            {
                _waiting.Remove(job.Node);
                _waiting.AddFirst(job.Node);
            }
        }
    }

    /// <summary>Takes the next file to rasterise off the queue; false when none is left.</summary>
    internal bool TryTake(out string name, out string path, out TaskCompletionSource<RasterImage> done)
    {
        lock (_lock)
        {
            if (_waiting.First is not { } first)
            {
                (name, path, done) = ("", "", null!);
                return false;
            }
            _waiting.RemoveFirst();
            name = first.Value;
            (path, _, done) = _jobs[name];
            // the queue lets go of a job once it starts, so its pixels go once the texture is made
            _jobs.Remove(name);
            return true;
        }
    }

    /// <summary>Drops the files not started yet: their rasters end cancelled.</summary>
    public void Cancel()
    {
        lock (_lock)
        {
            foreach (var name in _waiting)
                _jobs[name].Done.TrySetCanceled();
            _waiting.Clear();
            _jobs.Clear();
        }
    }

    private void Work()
    {
        SvgRasterizer.WaitForWarmUp();
        while (TryTake(out string name, out string path, out var done))
        {
            try
            {
                done.SetResult(_cache is null ? Rasterize(path, Scale) : _cache.Load(name, path, Scale, mipmaps: true, () => Rasterize(path, Scale)));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
    }

    // apart, and never inlined, so that a start that finds all its art cached loads no SVG or drawing library
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static RasterImage Rasterize(string path, float scale) => SvgRasterizer.Rasterize(path, scale, mipmaps: true);
}
