/*
 * Feeds made-up frames through Record and looks for fragments of the text Report returns, so a
 * change in the report's wording or rounding breaks these tests. Percentile is checked on its own
 * with a sorted array.
 */
namespace PowderRun.Desktop.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(50, 50)]
    [InlineData(99, 99)]
    [InlineData(99.9, 100)]
    [InlineData(100, 100)]
    [InlineData(0.5, 1)]
    public void PercentileIsTheNearestRank(double percent, double expected)
    {
        // In the values 1 to 100 each value equals its rank, so 99.9 percent gives rank 99.9,
        // rounded up to 100.
        var sorted = Enumerable.Range(1, 100).Select(i => (double)i).ToArray();
        Assert.Equal(expected, FrameStats.Percentile(sorted, percent));
    }

    [Fact]
    public void WarmUpFramesAreLeftOutOfTheReport()
    {
        var stats = new FrameStats(capacity: 1000);
        for (int i = 0; i < FrameStats.WarmUpFrames; i++)
            stats.Record(cpuMs: 500, allocatedBytes: 1_000_000);
        // One frame of 64 bytes in 100 makes a mean of 0.64, printed as 0.6. A counted warm-up
        // frame would lift the maximum to 500.
        for (int i = 0; i < 100; i++)
            stats.Record(cpuMs: 2, allocatedBytes: i == 0 ? 64 : 0);
        stats.FirstFrameMs = 321.4;

        string report = stats.Report();
        Assert.Contains("measured 100 after 60 warm-up frames", report);
        Assert.Contains("p50 2.000 p99 2.000 p99.9 2.000 max 2.000", report);
        Assert.Contains("managed bytes per frame mean 0.6 max 64 total 64", report);
        Assert.Contains("first frame 321 ms after launch", report);
    }

    [Fact]
    public void FramesOverBudgetAreCountedFromTheSecondFrameWarmUpIncluded()
    {
        var stats = new FrameStats(capacity: 1000);
        stats.Record(cpuMs: 400, allocatedBytes: 0);
        stats.Record(cpuMs: 2, allocatedBytes: 0);
        stats.Record(cpuMs: 35, allocatedBytes: 10_000_000);
        stats.Record(cpuMs: 16.6, allocatedBytes: 0);
        stats.Record(cpuMs: 17, allocatedBytes: 0);

        // Only 35 and 17 count as over: the 400 ms first frame is skipped and 16.6 is within
        // budget. Frames are numbered from 1.
        Assert.Contains("2 over 16.7 ms cpu; the longest frame 3, 35.000 ms, 10000000 bytes", stats.Report());
    }

    [Fact]
    public void TheRingKeepsTheLatestFrames()
    {
        var stats = new FrameStats(capacity: 10);
        for (int i = 0; i < FrameStats.WarmUpFrames; i++)
            stats.Record(0, 0);
        // Of 25 frames a ring of 10 keeps indexes 15 to 24, all 1 ms.
        for (int i = 0; i < 25; i++)
            stats.Record(cpuMs: i < 15 ? 9 : 1, allocatedBytes: 0);
        Assert.Contains("max 1.000", stats.Report());
    }

    [Fact]
    public void AReportWithoutFramesSaysSo()
    {
        Assert.Contains("no frame was presented", new FrameStats().Report());
    }
}
