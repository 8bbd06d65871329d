/*
 * Checks that GetLevelFlags(-1) and GetLevelMoveTime() without an argument both look up the slope
 * held in the static GlobalVars.PlayLevel.
 */
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Race;

[Collection(PlayerStateCollection.Name)]
public class CourseGeneratorPlayedSlopeTests
{
    [Theory]
    [InlineData(9, 10, 0.025f)]
    [InlineData(10, 15, 0.025f)]
    [InlineData(35, 25, 0.0175f)]
    [InlineData(45, 30, 0.015f)]
    public void MinusOneMeansTheSlopeBeingPlayed(int playLevel, int gates, float seconds)
    {
        int before = GlobalVars.PlayLevel;
        try
        {
            GlobalVars.PlayLevel = playLevel;
            Assert.Equal(gates, GlobalVars.GetLevelFlags(-1));
            Assert.Equal(seconds, GlobalVars.GetLevelMoveTime());
        }
        finally
        {
            // PlayLevel outlives the test, so it is put back even when an assert throws.
            GlobalVars.PlayLevel = before;
        }
    }
}
