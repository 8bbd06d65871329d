/*
 * Checks that ArtCache returns exactly the pixels SvgRasterizer draws, and that it draws only when
 * no usable entry exists. The Load helper hands the cache a drawing delegate that counts its calls
 * in _rasterised, so a test tells a hit from a miss by that count, while _log collects the
 * warnings. The tests damage entries, block the folder, or go through RasterQueue, then compare
 * pixels with a fresh drawing. xUnit makes a new instance for each test, so the folder, log and
 * count start fresh.
 */
using PowderRun.Desktop.Rendering;
using PowderRun.Engine.Platform;

namespace PowderRun.Desktop.Tests.Rendering;

public sealed class ArtCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-artcache-").FullName;
    private readonly MemoryLog _log = new();
    /// <summary>
    /// Goes up only inside Load's delegate; the reference drawings call SvgRasterizer directly and
    /// are not counted.
    /// </summary>
    private int _rasterised;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Svg => Path.Combine(_dir, "dot.svg");
    /// <summary>
    /// The "data" level does not exist at first, so ArtCache.Open has to make both folders, and a
    /// test can block it by putting a file there.
    /// </summary>
    private string CacheFolder => Path.Combine(_dir, "data", ArtCache.FolderName);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHitGivesTheRasterisersPixelsWithoutRasterising(bool mipmaps)
    {
        WriteSvg("#2e6fd8");
        var cache = ArtCache.Open(CacheFolder, _log)!;
        using var drawn = SvgRasterizer.Rasterize(Svg, 1.25f, mipmaps);

        using (var first = Load(cache, 1.25f, mipmaps))
            Assert.Equal(drawn.Pixels.ToArray(), first.Pixels.ToArray());
        using var second = Load(cache, 1.25f, mipmaps);

        // Two loads but one drawing: the first load missed and filled the entry, the second was
        // read from it.
        Assert.Equal(1, _rasterised);
        Assert.Equal((drawn.Width, drawn.Height, drawn.Levels), (second.Width, second.Height, second.Levels));
        Assert.Equal(drawn.Pixels.ToArray(), second.Pixels.ToArray());
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// These names are the labels of the switch below. A name without a case would leave the entry
    /// intact, so the load would hit and the count check would fail.
    /// </summary>
    public static TheoryData<string> Damages => ["svg changed", "another scale in its place", "truncated", "header only", "empty",
        "garbage", "rasteriser version", "format version", "levels", "single level for a chain"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnEntryThatDoesNotMatchIsRasterisedAgainAndRepaired(string damage)
    {
        WriteSvg("#2e6fd8");
        var cache = ArtCache.Open(CacheFolder, _log)!;
        Load(cache, 1f).Dispose();
        string entry = cache.EntryPath("dot", 1f, mipmaps: true);
        byte[] bytes = File.ReadAllBytes(entry);
        switch (damage)
        {
            // The entry stays intact and only its source changes. Both colours have the same
            // length, so the SVG's file size does not give the change away.
            case "svg changed":
                WriteSvg("#d82e2e");
                break;
            // The copied entry is whole but was made for scale 2, so a matching path is not
            // enough: the contents must be checked against the scale asked for.
            case "another scale in its place":
                Load(cache, 2f).Dispose();
                File.Copy(cache.EntryPath("dot", 2f, mipmaps: true), entry, overwrite: true);
                break;
            case "truncated":
                // Leaves the header whole and cuts seven bytes off the end.
                File.WriteAllBytes(entry, bytes[..^7]);
                break;
            case "header only":
                File.WriteAllBytes(entry, bytes[..ArtCache.HeaderSize]);
                break;
            case "empty":
                File.WriteAllBytes(entry, []);
                break;
            case "garbage":
                // Keeps the length of the real entry, so a check of the length alone would not
                // catch it.
                File.WriteAllBytes(entry, Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 31)).ToArray());
                break;
            case "rasteriser version":
                // This case and the two like it change one byte at a fixed header offset: 8, 4 and
                // 20. If the header's layout moves, these offsets must move with it, or the cases
                // will damage something other than what they name.
                bytes[8]++;
                File.WriteAllBytes(entry, bytes);
                break;
            case "format version":
                bytes[4]++;
                File.WriteAllBytes(entry, bytes);
                break;
            case "levels":
                bytes[20]--;
                File.WriteAllBytes(entry, bytes);
                break;
            case "single level for a chain":
                // A single-level image has its own path, so it has to be made first and then
                // copied over the entry for the full chain.
                Load(cache, 1f, mipmaps: false).Dispose();
                File.Copy(cache.EntryPath("dot", 1f, mipmaps: false), entry, overwrite: true);
                break;
        }
        // Read after the switch because two of the cases load again and raise the count
        // themselves. The reference is also drawn after it, so for a changed SVG it shows the new
        // colour.
        int before = _rasterised;
        using var drawn = SvgRasterizer.Rasterize(Svg, 1f, mipmaps: true);

        using (var again = Load(cache, 1f))
            Assert.Equal(drawn.Pixels.ToArray(), again.Pixels.ToArray());
        Assert.Equal(before + 1, _rasterised);

        // the entry is whole again: the next start reads it
        using var repaired = Load(cache, 1f);
        Assert.Equal(before + 1, _rasterised);
        Assert.Equal(drawn.Pixels.ToArray(), repaired.Pixels.ToArray());
        Assert.Empty(Directory.EnumerateFiles(CacheFolder, "*.tmp"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeLeavesNoCacheAndOneWarning()
    {
        // With a file where the parent folder should be, the cache folder cannot be created.
        File.WriteAllText(Path.Combine(_dir, "data"), "a file where the data folder would be");

        Assert.Null(ArtCache.Open(CacheFolder, _log));
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStillYieldsTheArtWithOneWarning()
    {
        WriteSvg("#2e6fd8");
        var cache = ArtCache.Open(CacheFolder, _log)!;
        // the folder is replaced by a file: no entry can be written into it
        Directory.Delete(CacheFolder);
        File.WriteAllText(CacheFolder, "");
        using var drawn = SvgRasterizer.Rasterize(Svg, 1f, mipmaps: true);

        // Nothing can be kept, so each of the three loads must draw, yet the failed writes may add
        // only one warning between them.
        for (int i = 0; i < 3; i++)
        {
            using var image = Load(cache, 1f);
            Assert.Equal(drawn.Pixels.ToArray(), image.Pixels.ToArray());
        }
        Assert.Equal(3, _rasterised);
        Assert.Single(_log.Entries);
        Assert.Contains(CacheFolder, _log.Entries[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheRasteriserQueueKeepsWhatItDrawsAndReadsItBack()
    {
        WriteSvg("#2e6fd8");
        var cache = ArtCache.Open(CacheFolder, _log)!;
        // Both rounds share the cache but use a new queue, so the second starts with the entry the
        // first one left.
        foreach (var round in new[] { "cold", "warm" })
        {
            var queue = new RasterQueue([("nested/dot", Svg)], 1f, cache).Start(workers: 1);
            using var image = await queue.TakeRasters()[0].Raster.WaitAsync(TimeSpan.FromSeconds(30));
            using var drawn = SvgRasterizer.Rasterize(Svg, 1f, mipmaps: true);
            Assert.True(drawn.Pixels.SequenceEqual(image.Pixels), round);
            Assert.True(File.Exists(cache.EntryPath("nested/dot", 1f, mipmaps: true)), round);
        }
        // EnumerateFiles does not look into subfolders, so the slash in "nested/dot" must not
        // become a folder, and both rounds must use the same file.
        Assert.Single(Directory.EnumerateFiles(CacheFolder));
    }

    [Fact]
    public void ItTellsWhetherAScaleHasEntries()
    {
        // a start that finds none rasterises everything, and begins loading the drawing libraries at once
        WriteSvg("#2e6fd8");
        var cache = ArtCache.Open(CacheFolder, _log)!;
        // The scales are neighbouring quarter powers of two: 2^(1/4), 2^(-1/4) and 2^(1/2).
        Assert.False(cache.HasEntriesAt(1.189207f));
        Load(cache, 1.189207f).Dispose();
        Load(cache, 0.840896f, mipmaps: false).Dispose();
        Assert.True(cache.HasEntriesAt(1.189207f));
        Assert.False(cache.HasEntriesAt(1.414214f));
        // the icon's single level at a scale does not stand for the art's levels there
        Assert.False(cache.HasEntriesAt(0.840896f));
    }

    /// <summary>
    /// The delegate draws with the same scale and mipmaps that the cache is asked for; if they
    /// differed, the entry would hold another picture than its key says. The name "dot" must match
    /// the one the tests pass to EntryPath.
    /// </summary>
    private RasterImage Load(ArtCache cache, float scale, bool mipmaps = true) =>
        cache.Load("dot", Svg, scale, mipmaps, () =>
        {
            _rasterised++;
            return SvgRasterizer.Rasterize(Svg, scale, mipmaps);
        });

    private void WriteSvg(string colour) =>
        File.WriteAllText(Svg, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="24" height="12">
              <circle cx="6" cy="6" r="5" fill="{colour}" fill-opacity="0.6"/>
              <rect x="12" y="2" width="10" height="8" fill="#ffffff"/>
            </svg>
            """);
}
