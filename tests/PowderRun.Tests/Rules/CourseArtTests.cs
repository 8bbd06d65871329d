using PowderRun.Content;
using PowderRun.Race;
using PowderRun.State;
using PowderRun.Tests.Race;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Rules;

[Collection(PlayerStateCollection.Name)]
public class CourseArtTests : IDisposable
{
    public void Dispose() => GlobalVars.ResetToInitial(GlobalVars.LocalNow());

    [Fact]
    public void TheServersPictureSizesAreTheGamesArt()
    {
        // the server lays courses out with these sizes to check a run; changed art must change them too
        static IEnumerable<RowArt.Piece> All(RowArt art) => [.. art.Trees, .. art.Logs, .. art.Gates, art.Finish, art.Start];

        Assert.Equal(All(RaceTemplates.GameArt()), All(CourseArt.Standard));
    }

    [Fact]
    public void ARaceOfTheGameIsARunTheServerAccepts()
    {
        // the race screen's own run file, finished by steering straight down
        var race = RaceHarness.Start(3);
        race.RunToStart();
        Assert.True(race.RunUntil(() => race.Game.LastRun is not null, 120f), "the race never finished");
        var run = race.Game.LastRun!;

        Assert.Null(RunCheck.Refusal(RunFileReader.Parse(run.Write()), 3, run.TimeCode, run.Trophy));
    }
}
