/*
 * Starts slope 1 through the race harness and checks that the simulation's flag count, the map
 * length and the logged gate totals agree; Dispose puts the static player state back afterwards.
 */
using PowderRun.Race;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Race;

[Collection(PlayerStateCollection.Name)]
public class CourseGeneratorRaceBuildTests : IDisposable
{
    public void Dispose() => GlobalVars.ResetToInitial(GlobalVars.LocalNow());

    [Fact]
    public void RaceBuildUsesFlagsLeftAndLogsTheGateCount()
    {
        var race = RaceHarness.Start(1);

        Assert.Equal(10, race.Game.Simulation.FlagsLeft);
        Assert.Equal(44, race.Game.Course.MapLength);
        Assert.Contains("Total Flags: 10 Actual: 10", race.Headless.Log!.Entries.Select(e => e.Message));
    }
}
