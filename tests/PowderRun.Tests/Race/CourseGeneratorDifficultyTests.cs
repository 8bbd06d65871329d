/*
 * Pins the two difficulty lookups in GlobalVars by slope number. Each theory passes a slope
 * straight in, so no player state is read, and has rows on both sides of each step, so a boundary
 * that moves by one slope fails.
 */
using PowderRun.State;

namespace PowderRun.Tests.Race;

public class CourseGeneratorDifficultyTests
{
    [Theory]
    [InlineData(-5, 10)]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 15)]
    [InlineData(19, 15)]
    [InlineData(20, 20)]
    [InlineData(29, 20)]
    [InlineData(30, 25)]
    [InlineData(39, 25)]
    [InlineData(40, 30)]
    [InlineData(49, 30)]
    [InlineData(50, 35)]
    [InlineData(250, 35)]
    public void GatesStepEveryTenSlopes(int slope, int gates)
    {
        Assert.Equal(gates, GlobalVars.GetLevelFlags(slope));
    }

    /// <summary>
    /// The time changes at 5, 15, 25, 35 and 45, between the gate steps: slope 45 already has 0.015
    /// s but still 30 gates, and slope 50 gains gates with no change in time.
    /// </summary>
    [Theory]
    [InlineData(1, 0.03f)]
    [InlineData(4, 0.03f)]
    [InlineData(5, 0.025f)]
    [InlineData(14, 0.025f)]
    [InlineData(15, 0.0225f)]
    [InlineData(24, 0.0225f)]
    [InlineData(25, 0.02f)]
    [InlineData(34, 0.02f)]
    [InlineData(35, 0.0175f)]
    [InlineData(44, 0.0175f)]
    [InlineData(45, 0.015f)]
    [InlineData(49, 0.015f)]
    [InlineData(50, 0.015f)]
    [InlineData(250, 0.015f)]
    public void MoveTimeStepsEveryTenSlopesOffsetByFive(int slope, float seconds)
    {
        Assert.Equal(seconds, GlobalVars.GetLevelMoveTime(slope));
    }
}
