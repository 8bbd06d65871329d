/*
 * Runs whole races in a headless host, from the countdown through skiing and pausing to the
 * finish, and checks the outcome in the running simulation and in the static GlobalVars. A test
 * begins with RaceHarness.Start, which resets the player to three tries and no results, applies
 * the test's own setup and then loads the race screen. RunToStart steps frames until the skier
 * moves, so it must come before anything that needs a running race. From there a test uses an
 * Autopilot, key presses, clicks or hand-run movement ticks. Where saving matters, GlobalVars.Load
 * reads the stored state back over the one in memory.
 */
using PowderRun.Engine.Input;
using PowderRun.Race;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Race;

/// <summary>
/// GlobalVars is static and these tests overwrite it. xUnit runs the classes of one collection one
/// after another, so sharing this collection keeps them from changing each other's state.
/// </summary>
[Collection(PlayerStateCollection.Name)]
public sealed class RaceFlowTests
{
    /// <summary>
    /// Slope 5 is both the slope raced and the highest open one, so a run without misses stores
    /// trophy code 3 (gold) and moves CurrentLevel from 5 to 6.
    /// </summary>
    [Fact]
    public void AClearRunEarnsGoldAndOpensTheNextSlope()
    {
        var race = RaceHarness.Start(5);
        race.RunToStart();

        var pilot = new Autopilot(race);
        Assert.True(pilot.DriveToFinish(), "the run never finished");

        Assert.Equal(0, race.Game.FlagsMissed);
        Assert.Equal(3, GlobalVars.Trophies[5]);
        Assert.Equal(6, GlobalVars.CurrentLevel);
        int time = race.Game.Simulation.TimeCode;
        Assert.True(time > 0);
        // No time was stored before, so this run's time code is kept as it is.
        Assert.Equal(time, GlobalVars.Times[5]);
        Assert.Equal(0, race.Game.Simulation.FlagsLeft);

        // The result window opens with gold, and closing it goes back to the slopes.
        race.RunFor(0.6f);
        Assert.True(race.EndCourse.Element.ActiveSelf);
        Assert.Equal("Earned Gold Trophy", race.EndCourse.TrophyMessage.Value);
        Assert.Equal("Time " + GlobalVars.FormatTimeCode(time) + "   no gates missed", race.EndCourse.Summary!.Value);
        race.Headless.PressKey(Key.Enter);
        Assert.True(race.RunUntil(() => race.ScreenName == "Select", 3f));
    }

    /// <summary>
    /// The first row has no earlier result. The second already holds gold with time code 150, which
    /// reads 1:50, to show that a failed run doesn't take a trophy away.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 150)]
    public void SkiingStraightDownMissesGatesAndEarnsNothing(int storedTrophy, int storedTime)
    {
        var race = RaceHarness.Start(5, () =>
        {
            GlobalVars.Trophies[5] = storedTrophy;
            GlobalVars.Times[5] = storedTime;
        });
        race.RunToStart();

        // Hard against the left edge, every gate (all of them lie right of x = -350) is missed.
        var pilot = new Autopilot(race) { Override = _ => -360f };
        Assert.True(pilot.DriveToFinish());

        // Four misses is the lowest count that yields trophy code 0, so this makes sure the run
        // really failed.
        Assert.True(race.Game.FlagsMissed >= 4, "missed " + race.Game.FlagsMissed);
        Assert.Equal(storedTrophy, GlobalVars.Trophies[5]);
        Assert.Equal(5, GlobalVars.CurrentLevel);
        // The time is checked only for the slope without a trophy. A slope that holds one accepts
        // a faster time even from a failed run, so the stored 150 may rightly drop.
        if (storedTrophy == 0)
            Assert.Equal(0, GlobalVars.Times[5]);
        // the window tells this run's result, not the gold the slope keeps from before
        race.RunFor(0.6f);
        Assert.NotEqual("Earned Gold Trophy", race.EndCourse.TrophyMessage.Value);
        Assert.Equal("You failed to complete the course.", race.EndCourse.Message.Value);
        Assert.EndsWith(race.Game.FlagsMissed + " gates missed", race.EndCourse.Summary!.Value);
        Assert.False(race.EndCourse.TrophyImage.Element.ActiveSelf);
    }

    [Fact]
    public void EveryMissAddsThreeSecondsToTheClock()
    {
        var race = RaceHarness.Start(5);
        // Rows 1 and 2 stand at x 100 while the skier is kept at x 0, to the left of both, so each
        // of them counts as a miss.
        race.UseRows((8, 0), (3, 100), (4, 100), (7, 100), (1, -300));
        race.StartSkiingNow();
        race.SetSkierX(0);
        // Starting at 56 tests both cases: the first miss gives 59 and stays within the minute,
        // the second gives 62 and must carry over to 1:02.
        race.Game.Simulation.TimeSeconds = 56;

        // The ticks are run by hand and stop as soon as the row has been tested. No frames pass,
        // so the clock moves by the penalties alone.
        race.TickUntilRowTested(1);
        Assert.Equal((0, 59), (race.Game.Simulation.TimeMinutes, race.Game.Simulation.TimeSeconds));
        race.TickUntilRowTested(2);
        Assert.Equal((1, 2), (race.Game.Simulation.TimeMinutes, race.Game.Simulation.TimeSeconds));
        Assert.Equal(2, race.Game.FlagsMissed);
    }

    [Fact]
    public void TheFirstSlopeWaitsOnItsHint()
    {
        var race = RaceHarness.Start(1);
        Assert.True(race.FirstSlope.Element.ActiveSelf);
        // Six seconds is longer than the four-second countdown, so a timer that is still off shows
        // that the countdown has not begun.
        race.RunFor(6f);
        Assert.False(race.Game.TimerRunning);
        Assert.False(race.Game.CounterNumber.Element.ActiveSelf);

        race.Headless.PressKey(Key.Enter);
        race.RunFor(0.6f);
        Assert.False(race.FirstSlope.Element.ActiveSelf);
        Assert.True(race.Game.CounterNumber.Element.ActiveSelf);
        race.RunToStart();
    }

    [Fact]
    public void OtherSlopesCountDownAtOnceAndStartFourSecondsLater()
    {
        var race = RaceHarness.Start(7);
        Assert.False(race.FirstSlope.Element.ActiveSelf);
        Assert.True(race.Game.CounterNumber.Element.ActiveSelf);
        // The two runs end 0.1 s before and 0.1 s after the four-second mark, which leaves room
        // for the frame Start has already run and for rounding to whole frames.
        race.RunFor(3.9f);
        Assert.False(race.Game.TimerRunning);
        race.RunFor(0.2f);
        Assert.True(race.Game.TimerRunning);
    }

    [Fact]
    public void TheClockShowsZeroUntilOneSecondAfterTheStart()
    {
        var race = RaceHarness.Start(7);
        race.RunFor(3f);
        Assert.Equal((0, 0), (race.Game.Simulation.TimeMinutes, race.Game.Simulation.TimeSeconds));
        race.RunToStart();
        // 0.95 s and then 0.1 s more bracket the first full second of skiing.
        race.RunFor(0.95f);
        Assert.Equal(0, race.Game.Simulation.TimeSeconds);
        race.RunFor(0.1f);
        Assert.Equal(1, race.Game.Simulation.TimeSeconds);
    }

    [Fact]
    public void ThePlayerStatesRaceFieldsAreTheRunningRaces()
    {
        var race = RaceHarness.Start(7);
        var stats = race.Headless.FindComponent<UI_SkierStats>()!;
        race.RunToStart();
        race.RunFor(1.05f);
        // the race that skis is not the one of the countdown: the fields follow it across the start
        Assert.Equal((1, 10), (GlobalVars.TimeSeconds, GlobalVars.FlagsLeft));

        // Writing through GlobalVars and reading through the simulation proves that both reach the
        // same values: 1 second plus 3 gives 4.
        GlobalVars.AddToClock(3);
        GlobalVars.FlagsLeft = 4;
        Assert.Equal((0, 4, 4), (race.Game.Simulation.TimeMinutes, race.Game.Simulation.TimeSeconds, race.Game.Simulation.FlagsLeft));
        // The labels pick up new values during a frame, so one step is needed before reading them.
        race.Step();
        Assert.Equal(("0:04", "4"), (stats.TimeDisplay.Value, stats.FlagsLeft.Value));
    }

    [Fact]
    public void APauseHoldsClockAndSkier()
    {
        var race = RaceHarness.Start(7);
        race.RunToStart();
        race.RunFor(1.5f);
        race.Headless.PressKey(Key.Escape);
        race.Step();
        Assert.True(GlobalVars.Paused);
        int seconds = race.Game.Simulation.TimeSeconds;
        int skierY = race.Game.SkierY;

        race.RunFor(10f);
        Assert.Equal(seconds, race.Game.Simulation.TimeSeconds);
        Assert.Equal(skierY, race.Game.SkierY);

        race.Headless.PressKey(Key.Escape);
        // The race stays frozen while the pause window closes, so this waits until that is over.
        // The next half second is then real skiing, in which SkierY must grow.
        race.RunFor(0.6f);
        Assert.False(GlobalVars.Paused);
        Assert.True(race.Game.PauseButton.ActiveSelf);
        race.RunFor(0.5f);
        Assert.True(race.Game.SkierY > skierY);
    }

    [Fact]
    public void TheOnScreenButtonsSteerWhileHeldAndJumpWhenTapped()
    {
        var race = RaceHarness.Start(7);
        race.RunToStart();
        var input = race.Headless.Input;
        var left = race.ButtonAt("MoveButtons/LeftButton");
        var at = new System.Numerics.Vector2(left.Element.WorldPosition.X, left.Element.WorldPosition.Y);

        // The pointer is held down across frames instead of clicked, because steering lasts only
        // while the button is down.
        input.SetPointer(at, true);
        race.Step();
        Assert.True(race.Game.ButtonLeftDown);
        race.RunFor(0.5f);
        Assert.True(race.Game.SkierPosition < 4);
        input.SetPointer(at, false);
        race.Step();
        Assert.False(race.Game.ButtonLeftDown);

        race.Headless.Click(race.ButtonAt("MoveButtons/JumpButton"));
        race.Step(2); // the jump starts at the next movement tick
        Assert.True(race.Game.JumpCounter > 0);
    }

    [Fact]
    public void TheTryIsSpentWhenSkiingStarts()
    {
        var race = RaceHarness.Start(7);
        // 3.5 s is still inside the countdown, so no try may be gone yet.
        race.RunFor(3.5f);
        Assert.Equal(3, GlobalVars.Lives);
        race.RunToStart();
        Assert.Equal(2, GlobalVars.Lives);
        // the title screen reloads the saved game: the spent try is not given back
        GlobalVars.Load();
        Assert.Equal(2, GlobalVars.Lives);
    }

    [Fact]
    public void QuittingFromPauseKeepsTheSpentTryAndChangesNoResult()
    {
        var race = RaceHarness.Start(7, () =>
        {
            // Values other than zero are stored first, so that both clearing and overwriting them
            // would show.
            GlobalVars.Trophies[7] = 2;
            GlobalVars.Times[7] = 140;
        });
        race.RunToStart();
        race.RunFor(1f);
        race.Headless.Click(race.ButtonAt("PauseButton"));
        race.RunFor(0.6f);
        race.Headless.Click(race.ButtonAt("PauseWindow/Window/QuitButton"));
        // The return value is not used: the comparison below names the screen that was reached if
        // this times out.
        race.RunUntil(() => race.ScreenName == "Select", 1f);

        Assert.Equal("Select", race.ScreenName);
        Assert.Equal(2, GlobalVars.Lives);
        Assert.Equal(2, GlobalVars.Trophies[7]);
        Assert.Equal(140, GlobalVars.Times[7]);
        Assert.Equal(7, GlobalVars.CurrentLevel);
    }

    [Fact]
    public void LosingFocusMidRaceOpensThePauseWindow()
    {
        var race = RaceHarness.Start(7);
        race.Host.SetApplicationPaused(true);
        Assert.False(GlobalVars.Paused); // not during the countdown
        race.RunToStart();
        race.Host.SetApplicationPaused(true);
        race.Step();
        Assert.True(GlobalVars.Paused);
        Assert.True(race.Pause.Element.ActiveSelf);
    }

    [Fact]
    public void TheRunIsSavedAtTheFinish()
    {
        var race = RaceHarness.Start(5);
        race.RunToStart();
        Assert.True(new Autopilot(race).DriveToFinish());

        var trophies = GlobalVars.Trophies[5];
        var lives = GlobalVars.Lives;
        // The values in memory are wiped first, so after Load the right ones can only have come
        // from the save.
        GlobalVars.Trophies[5] = 0;
        GlobalVars.Lives = 0;
        GlobalVars.Load();
        Assert.Equal(trophies, GlobalVars.Trophies[5]);
        Assert.Equal(lives, GlobalVars.Lives);
    }

    /// <summary>
    /// The number is the tries before the first run, which spends one: 3 leaves 2 and allows a
    /// retry, 1 leaves none.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void RetryRacesTheSlopeAgainWhileATryIsLeft(int lives, bool retried)
    {
        var race = RaceHarness.Start(5, () => GlobalVars.Lives = lives);
        race.RunToStart();
        Assert.True(new Autopilot(race).DriveToFinish());
        race.RunFor(0.6f);
        var retry = race.EndCourse.RetryButton!;
        Assert.Equal(retried, retry.ActiveInHierarchy);
        var first = race.Game;

        race.Headless.PressKey(Key.R);
        race.RunFor(0.7f);
        if (!retried)
        {
            // no try left: R does nothing and OK still leads to the slopes
            Assert.True(race.EndCourse.Element.ActiveSelf);
            race.Headless.PressKey(Key.Enter);
            Assert.True(race.RunUntil(() => race.ScreenName == "Select", 2f));
            return;
        }
        Assert.Equal("Game", race.ScreenName);
        // The retry loads the race screen anew, and the first harness still holds the old
        // controller. A second harness is attached to reach the new one.
        var again = RaceHarness.Attach(race.Headless);
        Assert.NotSame(first, again.Game);
        // The gold run has opened slope 6, yet the retry must stay on slope 5.
        Assert.Equal(5, GlobalVars.PlayLevel);
        again.RunToStart();
        // Each of the two starts spends a try, so 3 becomes 1.
        Assert.Equal(lives - 2, GlobalVars.Lives);
        // the first run was kept before the second began
        GlobalVars.Load();
        Assert.Equal(3, GlobalVars.Trophies[5]);
    }
}
