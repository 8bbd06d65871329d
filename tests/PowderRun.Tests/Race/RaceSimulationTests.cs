/*
 * Runs RaceSimulation without a screen and checks that its outcome depends on race time alone, not
 * on how that time is cut into Advance calls. Replaying feeds it runs from BotRuns, while
 * OpenSlope gives a gateless course on which steering, jumps and the clock can be tested at exact
 * microseconds. Movement ticks and steering steps fall on separate fixed grids within the same
 * race time. The last test compares the layout the bot uses with the one a race screen builds.
 */
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Tests.Race;

public sealed class RaceSimulationTests
{
    /// <summary>
    /// The log and the replay are both attached before Start, so that the state at tick 0 is
    /// covered too. A full run then logs one state per tick from 0 to the finish, which is finish +
    /// 1 states.
    /// </summary>
    private static (RaceSimulation Race, TickLog Log) Replaying(RunFile run)
    {
        var race = new RaceSimulation(run.Course(), run.StartX);
        var log = new TickLog(race);
        race.Replay(run);
        race.Start(GlobalVars.GetLevelFlags(run.Slope));
        return (race, log);
    }

    [Theory]
    [InlineData(4_000)]
    [InlineData(16_700)]
    [InlineData(33_000)]
    [InlineData(10_000_000)]
    public void AReplayGivesTheSameRunAtAnyFrameLength(long frameMicros)
    {
        // Slope 50: 35 gates at the fastest tick, with jumps in the bot's run.
        var run = BotRuns.For(50);
        Assert.NotEmpty(run.Jumps);
        var (reference, referenceLog) = Replaying(run);
        // One huge step runs the whole race in a single call and must stop at the finish. A
        // quarter of the maximum leaves room to add elapsed time without overflow.
        reference.Advance(long.MaxValue / 4);

        var (race, log) = Replaying(run);
        while (race.Running)
            race.Advance(frameMicros);

        Assert.Equal(run.Result, new RunResult(race.TimeCode, race.FlagsMissed, RaceRules.TrophyForMisses(race.FlagsMissed)));
        Assert.Equal(run.Finish, race.FinishTick);
        Assert.Equal(referenceLog.States, log.States);
        Assert.Equal(run.Finish + 1, log.States.Count);
    }

    [Fact]
    public void ARecordedRaceReplaysToItsOwnRun()
    {
        var run = BotRuns.For(23);
        var (race, _) = Replaying(run);
        race.RunToFinish();
        Assert.Equal((run.Finish, run.Missed, run.TimeCode), (race.FinishTick, race.FlagsMissed, race.TimeCode));
    }

    private static RaceSimulation OpenSlope(int slope = 1)
    {
        // Trees far to the right: nothing in the skier's way.
        var rows = new List<RaceRow> { new(CourseGenerator.MAP_Start, -360, 720, 44) };
        for (int i = 0; i < 80; i++)
            rows.Add(new RaceRow(CourseGenerator.MAP_Tree, 300, 50, 100));
        rows.Add(new RaceRow(CourseGenerator.MAP_Finish, -360, 720, 80));
        var race = new RaceSimulation(new RaceCourse(slope, rows));
        race.Start(10);
        return race;
    }

    [Theory]
    [InlineData(1_000)]
    [InlineData(50_000)]
    [InlineData(149_000)]
    public void ATapBetweenTwoStepsTurnsTheSkierOneStep(long heldMicros)
    {
        var race = OpenSlope();
        race.Advance(1_000);
        race.SetLeft(true);
        // The shortest case advances by zero, so the key goes down and up at the same instant. The
        // longest releases it at 149,000 µs, just before the step at 150,000 µs. Both must still
        // count as one turn.
        race.Advance(heldMicros - 1_000 > 0 ? heldMicros - 1_000 : 0);
        race.SetLeft(false);
        race.Advance(RaceSimulation.SteerMicros * 3);
        // The skier starts at position 4. Three steps pass after the release, but only the first
        // may use the tap, giving 3 and not 1.
        Assert.Equal(3, race.SkierPosition);
    }

    [Fact]
    public void AHeldKeyTurnsOneStepEachStepItIsHeldAt()
    {
        var race = OpenSlope();
        race.SetRight(true);
        // The steps at 150,000, 300,000 and 450,000 µs take the position from 4 to 7.
        race.Advance(3 * RaceSimulation.SteerMicros);
        Assert.Equal(7, race.SkierPosition); // steps 1 to 3 (step 0 ran at the start)
        race.SetRight(false);
        race.SetLeft(true);
        race.SetRight(true); // left wins when both are held
        race.Advance(RaceSimulation.SteerMicros);
        Assert.Equal(6, race.SkierPosition);
    }

    [Fact]
    public void AStepAtTheSameInstantAsATickTurnsBeforeTheTickMoves()
    {
        // Slope 1 ticks every 30,000 µs: tick 10 and step 2 both fall at 300,000 µs.
        var race = OpenSlope(1);
        race.SetRight(true);
        // Stops 1 µs short of step 2. Step 1 has turned the skier from 4 to 5, and the ticks since
        // then have left the sideways speed at 0.
        race.Advance(2 * RaceSimulation.SteerMicros - 1);
        Assert.Equal((5, 0), (race.SkierPosition, race.SkierSpeedX));
        race.Advance(1);
        Assert.Equal(6, race.SkierPosition);
        Assert.Equal((1, 1), (race.SkierSpeedX, race.SkierX)); // tick 10 already steered by step 2
    }

    [Fact]
    public void AJumpPressStartsAtTheNextTickAndIsKeptInTheRun()
    {
        var race = OpenSlope(1);
        race.Record();
        race.Advance(40_000); // tick 1 has run
        Assert.True(race.PressJump());
        Assert.False(race.PressJump()); // one press, one jump
        Assert.Equal(0, race.JumpCounter);
        race.Advance(20_000); // tick 2 at 60,000 µs
        // Tick 2 both starts the jump and counts its first tick, hence one less than the full
        // length.
        Assert.Equal(RaceSimulation.JumpTicks - 1, race.JumpCounter);
        race.RunToFinish();
        // The run file keeps a jump as the number of the tick it started at, not as the time of
        // the press.
        Assert.Equal([2], race.ToRunFile(1).Jumps);
    }

    [Fact]
    public void TheClockCountsWholeSecondsOfRaceTime()
    {
        var race = OpenSlope(5);
        race.Advance(999_999);
        Assert.Equal(0, race.TimeSeconds);
        race.Advance(1);
        Assert.Equal(1, race.TimeSeconds);
        race.Advance(RaceSimulation.SecondMicros - 1);
        Assert.Equal(1, race.TimeSeconds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    [InlineData(250)]
    public void NoRunTheBotFindsBeatsTheSlopesFastestPossibleTime(int slope)
    {
        var run = BotRuns.For(slope);
        // Turns the time code into seconds: 125 gives 1 * 60 + 25 = 85.
        int seconds = run.TimeCode / 100 * 60 + run.TimeCode % 100;
        Assert.InRange(FastestTime.Seconds(slope), 1, seconds);
    }

    [Fact]
    public void TheBotsLayoutIsTheRaceScreensLayout()
    {
        var race = RaceHarness.Start(42);
        var onScreen = race.Game.Simulation.Course.Rows;
        // The seed is taken from the race on screen, since a layout made from another seed could
        // differ in its rows.
        var laidOut = RaceCourse.Layout(42, BotRuns.Art, race.Game.MogulSeed).Rows;
        Assert.Equal(onScreen, laidOut);
    }
}
