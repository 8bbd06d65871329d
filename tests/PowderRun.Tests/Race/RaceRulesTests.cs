using PowderRun.Race;

namespace PowderRun.Tests.Race;

public sealed class RaceRulesTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(9, 0)]
    public void TrophyFollowsMissedGates(int missed, int trophy) =>
        Assert.Equal(trophy, RaceRules.TrophyForMisses(missed));

    // stored trophy, stored time, current level, missed, run time -> trophy, time, current level
    [Theory]
    [InlineData(0, 0, 5, 0, 107, 3, 107, 6)] // gold on the highest open slope opens the next
    [InlineData(0, 0, 5, 4, 107, 0, 0, 5)] // four misses store nothing and open nothing
    [InlineData(3, 120, 9, 1, 110, 3, 110, 9)] // gold kept, faster time still counts
    [InlineData(3, 100, 9, 1, 110, 3, 100, 9)] // gold kept, slower time ignored
    [InlineData(2, 0, 9, 2, 90, 2, 90, 9)] // silver kept by a two-miss run
    [InlineData(1, 200, 5, 3, 150, 1, 150, 6)] // code 1 stored again, and it reaches the stored code so it opens
    [InlineData(2, 200, 5, 3, 150, 2, 150, 5)] // a result below the stored code opens nothing
    [InlineData(1, 95, 9, 5, 80, 1, 80, 9)] // no trophy this run, but the slope holds one: time counts
    [InlineData(0, 0, 5, 1, 107, 2, 107, 6)]
    public void ScoringKeepsTheBestAndNeverLowers(int storedTrophy, int storedTime, int current, int missed, int runTime,
        int trophy, int time, int newCurrent)
    {
        const int level = 5;
        var trophies = new int[251];
        var times = new int[251];
        trophies[level] = storedTrophy;
        times[level] = storedTime;

        RaceRules.ScoreRun(trophies, times, ref current, level, missed, runTime);

        Assert.Equal(trophy, trophies[level]);
        Assert.Equal(time, times[level]);
        Assert.Equal(newCurrent, current);
    }

    [Fact]
    public void FinishingTheLastSlopeOpensPastIt()
    {
        var trophies = new int[251];
        var times = new int[251];
        int current = 250;
        RaceRules.ScoreRun(trophies, times, ref current, 250, 0, 305);
        Assert.Equal(251, current);
        Assert.Equal(3, trophies[250]);
    }

    [Fact]
    public void ALaterSlowerRunLeavesTheBestTime()
    {
        var trophies = new int[251];
        var times = new int[251];
        int current = 7;
        RaceRules.ScoreRun(trophies, times, ref current, 7, 2, 107);
        RaceRules.ScoreRun(trophies, times, ref current, 7, 2, 110);
        Assert.Equal(107, times[7]);
    }

    [Theory]
    [InlineData(-100, 180, -100, false)] // exactly at the left edge
    [InlineData(-100, 180, -99, true)]
    [InlineData(-100, 180, 79, true)]
    [InlineData(-100, 180, 80, false)] // exactly at the right edge
    [InlineData(-100, 180, 200, false)]
    public void InsideExcludesBothEdges(int left, int width, int s, bool inside) =>
        Assert.Equal(inside, RaceRules.IsInside(left, width, s));

    [Theory]
    [InlineData(0, 180, 10, true)] // L + 10 clips the left pole
    [InlineData(0, 180, 24, true)]
    [InlineData(0, 180, 25, false)] // left bound included
    [InlineData(0, 180, 90, false)]
    [InlineData(0, 180, 154, false)]
    [InlineData(0, 180, 155, true)] // right bound excluded
    public void PolesTakeTwentyFiveUnitsEachSide(int left, int width, int s, bool clips) =>
        Assert.Equal(clips, RaceRules.ClipsPole(left, width, s));
}
