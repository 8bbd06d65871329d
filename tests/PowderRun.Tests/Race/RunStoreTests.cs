/*
 * Exercises RunStore on a real temporary folder, made anew for each test and deleted by Dispose.
 * Keep stores the run as the slope's last and returns true when it also becomes the best; the
 * loads then show which run each slot holds. A best file that can't be parsed is moved aside and
 * logged, so the next run can take its place.
 */
using PowderRun.Engine.Platform;
using PowderRun.Race;

namespace PowderRun.Tests.Race;

public sealed class RunStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("powderrun-runs-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static RunFile With(RunFile run, int timeCode, int trophy) => run with { TimeCode = timeCode, Trophy = trophy };

    [Fact]
    public void TheLastRunIsAlwaysKeptAndTheBestOnlyWhenBeaten()
    {
        var store = new RunStore(_folder, _log);
        var run = BotRuns.For(3);

        Assert.True(store.Keep(With(run, 40, 2)));
        Assert.False(store.Keep(With(run, 35, 1)));   // faster, but a lesser trophy
        Assert.Equal(35, store.LoadLast(3)!.TimeCode);
        Assert.Equal(40, store.LoadBest(3)!.TimeCode);

        Assert.True(store.Keep(With(run, 38, 2)));
        Assert.Equal(38, store.LoadBest(3)!.TimeCode);
        Assert.Null(store.LoadBest(4));
        Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp-*"));
    }

    [Fact]
    public void ABrokenBestRunIsSetAsideAndReplaced()
    {
        var store = new RunStore(_folder, _log);
        Directory.CreateDirectory(store.Folder);
        File.WriteAllText(store.BestPath(3), "powderrun-run 1\nslope three\n");

        Assert.Null(store.LoadBest(3));
        Assert.False(File.Exists(store.BestPath(3)));
        var aside = Assert.Single(Directory.GetFiles(store.Folder, "slope-003-best.run.broken-*"));
        Assert.Equal("powderrun-run 1\nslope three\n", File.ReadAllText(aside));
        Assert.Contains(_log.Entries, e => e.Message.Contains("line 2") && e.Message.Contains(aside));

        Assert.True(store.Keep(BotRuns.For(3)));
        Assert.NotNull(store.LoadBest(3));
    }
}
