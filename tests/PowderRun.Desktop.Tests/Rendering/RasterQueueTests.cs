/*
 * Checks RasterQueue's order, cancelling and handling of broken files. The first two tests take
 * files by hand with TryTake and start no workers, so the order cannot vary; the third starts two
 * workers and awaits the tasks from TakeRasters. Each file has a task of its own, so one can fail
 * or be cancelled without the others.
 */
using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public sealed class RasterQueueTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-queue-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void FilesAskedForJumpTheQueueLatestFirst()
    {
        // The paths need not exist, since nothing here is rasterised.
        var files = Enumerable.Range(0, 6).Select(i => ($"art{i}", $"/art/{i}.svg")).ToArray();
        var queue = new RasterQueue(files, 1.5f);
        queue.Hurry("art4");
        queue.Hurry("art2");
        queue.Hurry("art2");
        queue.Hurry("unknown");

        var order = new List<string>();
        while (queue.TryTake(out string name, out string path, out _))
        {
            Assert.Equal($"/art/{name[3..]}.svg", path);
            order.Add(name);
            // a file already taken cannot be hurried back in
            queue.Hurry(name);
        }
        // "art2" was hurried last and comes first, and only once although it was hurried twice.
        // The unknown name adds nothing, and the rest keep their given order.
        Assert.Equal(["art2", "art4", "art0", "art1", "art3", "art5"], order);
    }

    [Fact]
    public async Task ACancelledQueueEndsTheFilesNotStartedAsCancelled()
    {
        var queue = new RasterQueue([("a", Write("a.svg", 10)), ("b", Write("b.svg", 10))], 1);
        var rasters = queue.TakeRasters().ToDictionary(r => r.Name, r => r.Raster);
        // Takes "a", which then counts as started; no worker will draw it, so only the task of "b"
        // is awaited.
        Assert.True(queue.TryTake(out _, out _, out _));

        queue.Cancel();

        Assert.False(queue.TryTake(out _, out _, out _));
        // ThrowsAny is needed because awaiting a cancelled task throws the derived
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => rasters["b"]);
    }

    [Fact]
    public async Task ABrokenFileFailsAloneAndTheRestFinish()
    {
        string broken = Path.Combine(_dir, "broken.svg");
        File.WriteAllText(broken, "<svg");
        var queue = new RasterQueue([("a", Write("a.svg", 10)), ("broken", broken), ("b", Write("b.svg", 10))], 1).Start(workers: 2);
        var rasters = queue.TakeRasters().ToDictionary(r => r.Name, r => r.Raster);

        // The time limit turns a task that never ends into a failure instead of a hanging test
        // run.
        await Assert.ThrowsAsync<InvalidDataException>(() => rasters["broken"].WaitAsync(TimeSpan.FromSeconds(30)));
        var a = await rasters["a"].WaitAsync(TimeSpan.FromSeconds(30));
        var b = await rasters["b"].WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal((10, 10, 10, 10), (a.Width, a.Height, b.Width, b.Height));
    }

    /// <summary>
    /// A size of 10 gives a circle at 5,5 with radius 3, by integer division.
    /// </summary>
    private string Write(string name, int size)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{size}" height="{size}">
              <circle cx="{size / 2}" cy="{size / 2}" r="{size / 3}" fill="#2e6fd8"/>
            </svg>
            """);
        return path;
    }
}
