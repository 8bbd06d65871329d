/*
 * Builds slope 1 through the BuildSlalomMap overload that takes no gate count and reads
 * GlobalVars.FlagsLeft instead, then checks the course and the log line.
 */
using PowderRun.Engine.Hosting;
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
        var host = new HeadlessHost();
        GlobalVars.PlayLevel = 1;
        // PlayLevel has to be set first, because -1 looks it up: slope 1 gives 10 gates.
        GlobalVars.FlagsLeft = GlobalVars.GetLevelFlags(-1);
        var generator = new CourseGenerator { CourseSeed = GlobalVars.PlayLevel };

        generator.BuildSlalomMap();

        Assert.Equal(44, generator.MapLength);
        Assert.Equal(1484941190, generator.CourseSeed);
        Assert.Contains("Total Flags: 10 Actual: 10", host.Log!.Entries.Select(e => e.Message));
    }
}
