/*
 * Holds FastestTime.Seconds, the least time in which a slope can be skied, against three things:
 * the server's own table, a simulated run with nothing in its way, and bot runs on the real
 * course. The first two cover slopes 1 to GlobalVars.Levels.
 */
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Tests.Race;

public sealed class FastestTimeTests
{
    [Fact]
    public void TheServersTableMatchesTheCourses()
    {
        // Gathers all the slopes that differ, so one failure lists them together.
        var differing = Enumerable.Range(1, GlobalVars.Levels)
            .Where(s => Server.Protocol.FastestTimes.Seconds(s) != FastestTime.Seconds(s))
            .Select(s => $"slope {s}: server {Server.Protocol.FastestTimes.Seconds(s)}, course {FastestTime.Seconds(s)}")
            .ToList();

        Assert.True(differing.Count == 0,
            "regenerate with: dotnet run --project src/PowderRun.Desktop -- fastest-times > src/PowderRun.Server/Protocol/FastestTimes.cs\n"
            + string.Join("\n", differing));
    }

    // every picture removed and the finish as wide as the course: nothing slows the skier, nothing adds a penalty
    [Fact]
    public void ASlopeWithNothingOnItButItsFinishIsSkiedInItsFastestTime()
    {
        foreach (int slope in Enumerable.Range(1, GlobalVars.Levels))
        {
            // Rows are swapped one for one, so the finish keeps its place in the course. From -400
            // it is 800 wide and reaches to 400.
            var rows = RaceCourse.Layout(slope, BotRuns.Art, BotRuns.Seed).Rows
                .Select(r => r.Code == CourseGenerator.MAP_Finish ? new RaceRow(r.Code, -400, 800, 0) : new RaceRow(0, 0, 0, 0))
                .ToArray();
            var race = new RaceSimulation(new RaceCourse(slope, rows));
            race.Start(GlobalVars.GetLevelFlags(slope));
            race.RunToFinish();

            int seconds = race.TimeMinutes * 60 + race.TimeSeconds;
            int fastest = FastestTime.Seconds(slope);
            // The bound has to be tight as well as low: with a bound of 60 s, only runs of 60 or
            // 61 s pass.
            Assert.True(race.IsFinished && seconds >= fastest && seconds <= fastest + 1,
                $"slope {slope}: a bare run took {seconds} s, the bound is {fastest} s");
        }
    }

    [Theory]
    [InlineData(23)]
    [InlineData(50)]
    public void ARealRunIsNeverFasterThanTheBound(int slope)
    {
        var run = BotRuns.For(slope);
        var code = run.Result.TimeCode;

        // A time code is minutes * 100 + seconds, so it is turned into seconds before comparing:
        // 125 means 1:25, which is 85 s.
        Assert.True(code / 100 * 60 + code % 100 >= FastestTime.Seconds(slope), $"slope {slope}: a run of {code} beat the bound");
    }
}
