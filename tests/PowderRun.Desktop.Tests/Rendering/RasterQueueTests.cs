using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public sealed class RasterQueueTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-queue-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task AFileAskedForJumpsTheQueue()
    {
        var files = Enumerable.Range(0, 30).Select(i => ($"art{i:00}", Write($"art{i:00}.svg", 400))).ToArray();
        var queue = new RasterQueue(files, 1.5f, workers: 1);
        queue.Hurry("art29");
        var rasters = queue.Rasters.ToDictionary(r => r.Name, r => r.Raster);

        await rasters["art29"].WaitAsync(TimeSpan.FromSeconds(30));
        int doneBefore = rasters.Count(r => r.Key != "art29" && r.Value.IsCompleted);
        Assert.True(doneBefore < 10, $"{doneBefore} files were rasterised before the one asked for");
        await Task.WhenAll(rasters.Values).WaitAsync(TimeSpan.FromSeconds(60));
    }

    [Fact]
    public async Task ABrokenFileFailsAloneAndTheRestFinish()
    {
        string broken = Path.Combine(_dir, "broken.svg");
        File.WriteAllText(broken, "<svg");
        var queue = new RasterQueue([("a", Write("a.svg", 10)), ("broken", broken), ("b", Write("b.svg", 10))], 1, workers: 2);
        var rasters = queue.Rasters.ToDictionary(r => r.Name, r => r.Raster);

        await Assert.ThrowsAsync<InvalidDataException>(() => rasters["broken"].WaitAsync(TimeSpan.FromSeconds(30)));
        var a = await rasters["a"].WaitAsync(TimeSpan.FromSeconds(30));
        var b = await rasters["b"].WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal((10, 10, 10, 10), (a.Width, a.Height, b.Width, b.Height));
    }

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
