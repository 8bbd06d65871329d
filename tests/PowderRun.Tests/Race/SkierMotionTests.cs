/*
 * Drives the race controller headlessly and checks the skier's movement, collisions, gates, jumps,
 * crashes and finish. A test usually lays out a few rows as code and x pairs, starts skiing,
 * places the skier, and then either calls MoveSkier, which advances one tick, or ticks until a
 * given row has been tested. Tests about steering keys and frame rate step whole frames instead,
 * since timing is what they measure. Expected values are exact tick counts, so the tick that runs
 * at the start has to be counted in.
 */
using PowderRun.Engine.Input;
using PowderRun.Race;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Race;

/// <summary>
/// The tests read and write static state such as GlobalVars.Paused and GlobalVars.Sound. Sharing
/// one collection keeps xUnit from running them in parallel with other classes of that collection.
/// </summary>
[Collection(PlayerStateCollection.Name)]
public sealed class SkierMotionTests
{
    /// <summary>
    /// The rows must be in place before skiing starts, because the start already runs one tick. Row
    /// indexes used by the tests count from the code 8 row as 0, so the row under test is usually
    /// 1, with a far-off row at x 300 after it.
    /// </summary>
    private static RaceHarness OnRows(params (int Code, int X)[] rows)
    {
        var race = RaceHarness.Start(7);
        race.UseRows(rows);
        race.StartSkiingNow();
        return race;
    }

    [Fact]
    public void TheSkierGathersSpeedOneUnitPerTick()
    {
        var race = OnRows((8, 0), (1, 300));
        // Starting skiing runs the first tick at once: 273 + 2.
        Assert.Equal(275, race.Game.SkierY);
        var steps = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = race.Game.SkierY;
            race.Game.MoveSkier();
            steps.Add(race.Game.SkierY - before);
        }
        // The start tick moved 2, so the speed goes 2, 3, 4, 5 and then holds at 5, the limit when
        // heading straight down.
        Assert.Equal([3, 4, 5, 5], steps);
        Assert.Equal(0, race.Game.SkierSpeedX);
        // The map scrolls by exactly the distance skied from the starting y of 273.
        Assert.Equal(race.Game.SkierY - 273, race.Game.MapY);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void TheSlopeKeepsItsTickRateAtAnyFrameRate(int framesPerSecond)
    {
        // Slope 7 ticks every 0.025 s: two seconds are 80 ticks after the one run at the start.
        var race = OnRows((8, 0), (1, 300), (1, 300), (1, 300), (1, 300), (1, 300), (1, 300), (1, 300));
        race.Headless.Step(1f / framesPerSecond, 2 * framesPerSecond);
        int distance = race.Game.SkierY - 273;
        // Exactly 81 ticks cover 2 + 3 + 4 + 78 * 5 = 399. The bounds, 394 and 404, allow one
        // full-speed tick fewer or more, for rounding when frame times are added up.
        Assert.InRange(distance, 2 + 3 + 4 + 5 * 77, 2 + 3 + 4 + 5 * 79);
    }

    /// <summary>
    /// Speeds move one unit per tick towards the limits of the current position rather than jumping
    /// to them. At position 9 those limits are 4 across and 1 down, so both are reached on the
    /// fourth tick and the fifth shows them holding.
    /// </summary>
    [Fact]
    public void TurningHardRightTradesDownhillForAcrossSpeed()
    {
        var race = OnRows((8, 0), (1, 300));
        race.Game.SkierSpeedY = 5;
        race.Game.SkierPosition = 9;
        var across = new List<int>();
        var down = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            race.Game.MoveSkier();
            across.Add(race.Game.SkierSpeedX);
            down.Add(race.Game.SkierSpeedY);
        }
        Assert.Equal([1, 2, 3, 4, 4], across);
        Assert.Equal([4, 3, 2, 1, 1], down);
    }

    [Fact]
    public void HoldingRightTurnsOneStepEveryFifteenHundredths()
    {
        var race = RaceHarness.Start(7);
        race.RunToStart();
        race.Hold(Key.Right);
        var changes = new List<(float Time, int Position)>();
        float t = 0;
        int last = race.Game.SkierPosition;
        // Five turns need four gaps of 0.15 s, about 0.6 s, so 1.2 s leaves time for a sixth. None
        // comes, because position 9 is the last one.
        while (t < 1.2f)
        {
            race.Step();
            t += RaceHarness.Frame;
            if (race.Game.SkierPosition != last)
            {
                Assert.Equal(last + 1, race.Game.SkierPosition);
                last = race.Game.SkierPosition;
                changes.Add((t, last));
            }
        }
        Assert.Equal([5, 6, 7, 8, 9], changes.Select(c => c.Position));
        // Keys are looked at once per frame, so a turn can come up to one frame after its 0.15 s
        // are over, but not before. The first turn has no earlier one to be measured from and is
        // only checked for its position.
        for (int i = 1; i < changes.Count; i++)
            Assert.InRange(changes[i].Time - changes[i - 1].Time, 0.15f - 0.001f, 0.15f + RaceHarness.Frame + 0.001f);
        Assert.Same(race.Game.SkierFrames[9], race.Game.SkierImage.Sprite);
    }

    [Fact]
    public void ASteeringKeyHeldThroughTheCountdownSteersFromTheStart()
    {
        var race = RaceHarness.Start(7);
        // The key goes down before the countdown ends, so no new press happens once skiing begins.
        // Passing requires the held state to be carried over into the race.
        race.Hold(Key.D);
        race.RunToStart();
        race.RunFor(0.4f);
        Assert.True(race.Game.ButtonRightDown);
        Assert.True(race.Game.SkierPosition > 4);
        race.Release(Key.D);
        Assert.False(race.Game.ButtonRightDown);
    }

    [Fact]
    public void LeftWinsWhenBothAreHeldEvenAtTheLeftEnd()
    {
        var race = RaceHarness.Start(7);
        race.RunToStart();
        // Position 0 leaves no room for a further left turn. If right took over whenever left had
        // nothing to do, half a second would be enough for several right turns, so staying at 0
        // shows that left blocks right altogether.
        race.Game.SkierPosition = 0;
        race.Hold(Key.Left);
        race.Hold(Key.Right);
        race.RunFor(0.5f);
        Assert.Equal(0, race.Game.SkierPosition);
    }

    [Theory]
    [InlineData(348f, 9, 350f)]
    [InlineData(-347f, 0, -350f)]
    public void TheSkierStaysWithinTheCourse(float x, int position, float edge)
    {
        var race = OnRows((8, 0), (1, 300));
        race.SetSkierX(x);
        race.Game.SkierPosition = position;
        // At position 9 the speeds over twelve ticks add up to 1 + 2 + 3 + 9 * 4 = 42, far more
        // than the 2 units left before the edge.
        for (int i = 0; i < 12; i++)
            race.Game.MoveSkier();
        Assert.Equal(edge, race.Game.SkierGroup.LocalPosition.X);
        // The edge stops the position but not the speed, which still climbs to the limit for that
        // position.
        Assert.Equal(race.Game.SkierMaxXSpeed[position], race.Game.SkierSpeedX);
    }

    [Theory]
    [InlineData(false, 0, false)] // exactly at the tree's left edge
    [InlineData(false, 1, true)]
    [InlineData(true, -1, true)]
    [InlineData(true, 0, false)] // exactly at its right edge
    public void ATreeCrashesOnlyASkierInsideIt(bool fromRightEdge, int delta, bool crashes)
    {
        var race = OnRows((8, 0), (1, -100), (1, 300));
        var tree = race.Game.ARRAY_MapBitmaps[1]!;
        // Trees stand on the course at 1.5 times their picture's size.
        Assert.Equal(tree.Sprite!.Size * 1.5f, tree.Size);
        // A row's x is the left edge of its picture, so the right edge is x plus the drawn width.
        // Both edges are outside: at -100 the skier passes, at -99 it crashes.
        int edge = fromRightEdge ? -100 + (int)tree.Size.X : -100;
        race.SetSkierX(edge + delta);
        race.TickUntilRowTested(1);
        // The counter still holds its full value, so the check relies on TickUntilRowTested
        // stopping on the very tick that tests the row.
        Assert.Equal(crashes ? GameController.CrashTicks : 0, race.Game.CrashCounter);
    }

    /// <summary>
    /// Offsets are measured from the gate's left edge. From 25 to 154 the skier passes cleanly; 24
    /// and 155 are the nearest offsets that hit a pole.
    /// </summary>
    [Theory]
    [InlineData(10, true)] // clips the left pole, the gate still counts
    [InlineData(24, true)]
    [InlineData(25, false)]
    [InlineData(90, false)]
    [InlineData(154, false)]
    [InlineData(155, true)]
    public void AGatePassedNearAPoleCountsAndCrashes(int offset, bool crashes)
    {
        var race = OnRows((8, 0), (3, -100), (1, 300));
        // Set by hand because these rows replace the course, so the countdown has a known start: 5
        // becomes 4 whether or not the skier crashes.
        race.Game.Simulation.FlagsLeft = 5;
        race.SetSkierX(-100 + offset);
        race.TickUntilRowTested(1);

        Assert.Equal(0, race.Game.FlagsMissed);
        Assert.Equal(0, race.Game.Simulation.TimeSeconds);
        Assert.Equal(4, race.Game.Simulation.FlagsLeft);
        // Picture 1 marks a gate that was passed, picture 2 one that was missed.
        Assert.Same(race.Game.FlagPictures[1], race.Game.ARRAY_MapBitmaps[1]!.Sprite);
        Assert.Equal((1, 0), (race.Plays(race.Game.SOUND_FlagGood), race.Plays(race.Game.SOUND_FlagBad)));
        Assert.Equal(crashes ? 1 : 0, race.Plays(race.Game.SOUND_Crash));
        Assert.Equal(crashes, race.Game.CrashCounter > 0);
    }

    [Fact]
    public void AMissedGateCostsThreeSecondsAndStillCountsDown()
    {
        // The gate begins at x 100 and the skier stays at 0, so it passes to the left of it. The
        // time starts at 0, so the 3 seconds are purely the penalty.
        var race = OnRows((8, 0), (4, 100), (1, 300));
        race.Game.Simulation.FlagsLeft = 5;
        race.SetSkierX(0);
        race.TickUntilRowTested(1);

        Assert.Equal(1, race.Game.FlagsMissed);
        Assert.Equal(3, race.Game.Simulation.TimeSeconds);
        Assert.Equal(4, race.Game.Simulation.FlagsLeft);
        Assert.Same(race.Game.FlagPictures[2], race.Game.ARRAY_MapBitmaps[1]!.Sprite);
        Assert.Equal(0, race.Game.CrashCounter);
        Assert.Equal((0, 1), (race.Plays(race.Game.SOUND_FlagGood), race.Plays(race.Game.SOUND_FlagBad)));
    }

    [Fact]
    public void AReachedRowMovesAboveTheSkier()
    {
        var race = OnRows((8, 0), (1, 200), (1, 300));
        var tree = race.Game.ARRAY_MapBitmaps[1]!.Element;
        Assert.Same(race.Game.LAYER_MapUnderSkier, tree.Parent);
        float x = tree.WorldPosition.X;
        race.TickUntilRowTested(1);
        Assert.Same(race.Game.LAYER_MapOverSkier, tree.Parent);
        // Moving to another parent must keep the world position, or the tree would jump sideways
        // on the screen as the skier reaches it.
        Assert.Equal(x, tree.WorldPosition.X);
    }

    [Theory]
    [InlineData(GameController.MAP_Mogul, false)] // jumped over
    [InlineData(GameController.MAP_Tree, true)] // a tree is too tall to jump
    public void AJumpClearsMogulsButNotTrees(int code, bool crashes)
    {
        var race = OnRows((8, 0), (code, -40), (1, 300));
        race.SetSkierX(0);
        // Reach the row mid-jump: take off a dozen ticks before it.
        race.TickUntilRowTested(0);
        // At full speed, 5 units per tick, 60 units are twelve ticks. A jump lasts 40, so the
        // skier is still well off the ground when the row is tested.
        while (race.Game.MapCheckY - race.Game.SkierY > 60)
            race.Game.MoveSkier();
        race.Game.CLICK_Jump();
        race.Game.MoveSkier(); // the jump starts at the next tick
        // The click only requests the jump. The next tick starts it and already uses up one of its
        // ticks.
        Assert.Equal(GameController.JumpTicks - 1, race.Game.JumpCounter);
        race.TickUntilRowTested(1);
        Assert.Equal(0, race.Plays(race.Game.SOUND_Land));

        Assert.Equal(crashes, race.Game.CrashCounter > 0);
        if (crashes)
            Assert.Equal(0, race.Game.JumpCounter);
        else
            Assert.True(race.Game.JumpCounter > 0);

        // Running a full jump's worth of ticks is enough for whatever remains of the jump to end,
        // so a landing would have been heard by now.
        for (int i = 0; i < GameController.JumpTicks; i++)
            race.Game.MoveSkier();
        // A crash ends the jump without a landing.
        Assert.Equal(crashes ? 0 : 1, race.Plays(race.Game.SOUND_Land));
    }

    [Fact]
    public void AMogulCrashesASkierOnTheGround()
    {
        var race = OnRows((8, 0), (2, -40), (1, 300));
        race.SetSkierX(0);
        race.TickUntilRowTested(1);
        Assert.Equal(GameController.CrashTicks, race.Game.CrashCounter);
    }

    [Fact]
    public void ACrashLastsFifteenTicksAndIsNotRestarted()
    {
        var race = OnRows((8, 0), (1, 300));
        for (int i = 0; i < 6; i++)
            race.Game.MoveSkier();
        // Full speed matters for the next step: 5 halved in whole numbers is the 2 units expected
        // there.
        Assert.Equal(5, race.Game.SkierSpeedY);

        race.Game.StartCrash();
        Assert.Same(race.Game.SkierFrames[GameController.CrashPicture], race.Game.SkierImage.Sprite);
        int before = race.Game.SkierY;
        race.Game.MoveSkier();
        Assert.Equal(2, race.Game.SkierY - before); // half speed while down

        for (int i = 0; i < 5; i++)
            race.Game.MoveSkier();
        race.Game.StartCrash(); // a second crash while down changes nothing
        // Six ticks have passed since the crash, one above and five in the loop. A restart would
        // have put the counter back to CrashTicks.
        Assert.Equal(GameController.CrashTicks - 6, race.Game.CrashCounter);

        // Nine more ticks make fifteen. The last one clears both speeds and brings back the
        // picture for the current position.
        for (int i = 0; i < 9; i++)
            race.Game.MoveSkier();
        Assert.Equal(0, race.Game.CrashCounter);
        Assert.Equal((0, 0), (race.Game.SkierSpeedX, race.Game.SkierSpeedY));
        Assert.Same(race.Game.SkierFrames[race.Game.SkierPosition], race.Game.SkierImage.Sprite);

        race.Game.MoveSkier();
        Assert.Equal(1, race.Game.SkierSpeedY); // speed builds up again
    }

    [Fact]
    public void JumpIsRefusedWhileCrashedJumpingPausedOrStopped()
    {
        var race = RaceHarness.Start(7);
        // This race has not been started yet, so the click must leave neither a jump nor a sound
        // behind.
        race.Game.CLICK_Jump(); // before the start
        Assert.Equal(0, race.Game.JumpCounter);
        Assert.Equal(0, race.Plays(race.Game.ButtonSound));

        race.UseRows((8, 0), (1, 300), (1, 300));
        race.StartSkiingNow();
        race.Game.StartCrash();
        race.Game.CLICK_Jump();
        Assert.Equal(0, race.Game.JumpCounter);

        // The crash has to run out first, otherwise the next refusal could come from the crash
        // instead of the pause.
        for (int i = 0; i < GameController.CrashTicks; i++)
            race.Game.MoveSkier();
        GlobalVars.Paused = true;
        race.Game.CLICK_Jump();
        Assert.Equal(0, race.Game.JumpCounter);
        // Paused is static and would still hold for the accepted jump below and for later tests.
        GlobalVars.Paused = false;

        Assert.Equal(0, race.Plays(race.Game.ButtonSound));

        race.Game.CLICK_Jump();
        race.Game.CLICK_Jump(); // already pressed: one jump, one sound
        // Still 0 because the request waits for a tick; the second click is refused on account of
        // that waiting request.
        Assert.Equal(0, race.Game.JumpCounter);
        race.Game.MoveSkier(); // the jump starts at the next tick
        race.Game.CLICK_Jump(); // already in the air
        Assert.Equal(GameController.JumpTicks - 1, race.Game.JumpCounter);
        Assert.Equal(1, race.Plays(race.Game.ButtonSound));
    }

    [Fact]
    public void AJumpLastsFortyTicksAndLands()
    {
        var race = OnRows((8, 0), (1, 300));
        race.Game.CLICK_Jump();
        for (int i = 0; i < GameController.JumpTicks - 1; i++)
            race.Game.MoveSkier();
        // The first tick takes the counter from 40 to 39, so after 39 ticks 1 is left and the
        // fortieth ends the jump.
        Assert.Equal(1, race.Game.JumpCounter);
        race.Game.MoveSkier();
        Assert.Equal(0, race.Game.JumpCounter);
    }

    [Fact]
    public void WithSoundOffTheRaceIsSilent()
    {
        var race = RaceHarness.Start(7, () => GlobalVars.Sound = 0);
        // In order: a gate the skier misses on its left, a tree it hits even in a jump, and the
        // finish at index 3. With sound on, these would call for several of the clips checked
        // below.
        race.UseRows((8, 0), (4, 100), (1, -40), (7, -100), (1, 300));
        race.StartSkiingNow();
        race.SetSkierX(0);
        race.Game.CLICK_Jump();
        race.TickUntilRowTested(3);
        Assert.False(race.Game.TimerRunning);
        foreach (var clip in new[] { race.Game.SOUND_FlagBad, race.Game.SOUND_Crash, race.Game.SOUND_FlagGood, race.Game.MUSIC_End, race.Game.SOUND_Crowd, race.Game.ButtonSound })
            Assert.Equal(0, race.Plays(clip));
        Assert.Equal(1, race.Plays(race.Game.MUSIC_Race)); // music follows its own setting
    }

    /// <summary>
    /// The finish is scored like a gate: missing it adds one miss and 3 seconds and uses up the
    /// last flag, but the race ends all the same.
    /// </summary>
    [Fact]
    public void MissingTheFinishLineStillEndsTheRace()
    {
        var race = OnRows((8, 0), (7, 100), (1, 300));
        race.Game.Simulation.FlagsLeft = 1;
        race.SetSkierX(-200);
        race.TickUntilRowTested(1);

        Assert.False(race.Game.TimerRunning);
        Assert.Equal(1, race.Game.FlagsMissed);
        Assert.Equal(3, race.Game.Simulation.TimeSeconds);
        Assert.Equal(0, race.Game.Simulation.FlagsLeft);
        Assert.True(race.EndCourse.Element.ActiveSelf);
        Assert.Equal(1, race.Plays(race.Game.MUSIC_End));
        Assert.Equal(1, race.Plays(race.Game.SOUND_Crowd));
        // The player may go on with another clip; only the race music must have stopped.
        Assert.False(race.Game.SoundPlayer.IsPlaying && race.Game.SoundPlayer.Clip == race.Game.MUSIC_Race);

        int y = race.Game.SkierY;
        race.Game.MoveSkier();
        Assert.Equal(y, race.Game.SkierY); // nothing moves after the finish
    }
}
