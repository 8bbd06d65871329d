/*
 * Checks how lost tries come back as the wall clock moves, at one every 20 minutes up to a maximum
 * of 3. Tests set the count and the next due time in GlobalVars, move the clock, step a frame and
 * read the results. The static state is shared, so the test collection keeps these tests from
 * running alongside others that use it.
 */
using PowderRun.Lives;
using PowderRun.State;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Lives;

/// <summary>Tries coming back on the wall clock, on every screen, after short and long absences.</summary>
[Collection(PlayerStateCollection.Name)]
public class NextLifeTests
{
    /// <summary>
    /// Moves the clock in one jump and then runs a single frame, so the timer must catch up on the
    /// whole absence in one update.
    /// </summary>
    private static void Absent(MenuHost game, TimeSpan span)
    {
        game.Clock.Advance(span);
        game.Headless.Step(MenuHost.Dt);
    }

    [Fact]
    public void NewSavedGameHasFiveTriesNoCountdownAndTheBonusTwentyHoursAway()
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.FirstScreen.Name);

        // A new game starts above the refill maximum of 3, so there is no countdown to show.
        Assert.Equal(5, GlobalVars.Lives);
        Assert.Equal("", GlobalVars.NextLifeText);
        Assert.Equal(MenuHost.Start.DateTime + TimeSpan.FromHours(20), GlobalVars.NextDailyBonusTimeStamp);
    }

    [Fact]
    public void SpendingFromFullStartsAFreshTwentyMinutes()
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.FirstScreen.Name);
        GlobalVars.Lives = 3;
        // This frame runs while the count is full and moves the due time on, so the try spent next
        // waits a full 20 minutes.
        game.Headless.Step(MenuHost.Dt);

        GlobalVars.Lives -= 1;
        Absent(game, TimeSpan.FromSeconds(1));
        Assert.Equal(2, GlobalVars.Lives);
        Assert.Equal("Next In: 19:59", GlobalVars.NextLifeText);

        Absent(game, TimeSpan.FromMinutes(20));
        Assert.Equal(3, GlobalVars.Lives);
        Assert.Equal("", GlobalVars.NextLifeText);
    }

    /// <summary>
    /// The first try is due after 20 minutes and the rest follow every 20. After 50 minutes two
    /// have arrived, at 20 and 40, and the third is 10 minutes off. After 180 minutes nine have
    /// fallen due, but the count stops at 3.
    /// </summary>
    [Theory]
    [InlineData(50, 2, "Next In: 10:00")]
    [InlineData(180, 3, "")]
    [InlineData(60 * 24 * 9, 3, "")]
    [InlineData(19, 0, "Next In: 1:00")]
    public void AnAbsenceFromNoTriesAddsEveryTryThatFellDueUpToTheMaximum(int minutes, int lives, string text)
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.FirstScreen.Name);
        GlobalVars.Lives = 0;
        GlobalVars.NextTryTimeStamp = GlobalVars.LocalNow() + TimeSpan.FromMinutes(20);

        Absent(game, TimeSpan.FromMinutes(minutes));

        Assert.Equal(lives, GlobalVars.Lives);
        Assert.Equal(text, GlobalVars.NextLifeText);
    }

    [Fact]
    public void OnceFullAgainTheNextTryIsSetTwentyMinutesAheadOnTheFollowingFrame()
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.FirstScreen.Name);
        GlobalVars.Lives = 0;
        GlobalVars.NextTryTimeStamp = GlobalVars.LocalNow() + TimeSpan.FromMinutes(20);

        Absent(game, TimeSpan.FromHours(3));
        // The first frame fills the count; the due time is checked after a second one, which sees
        // the full count.
        game.Headless.Step(MenuHost.Dt);

        Assert.Equal(GlobalVars.LocalNow() + TimeSpan.FromMinutes(20), GlobalVars.NextTryTimeStamp);
    }

    [Fact]
    public void AboveTheMaximumTheTimerNeverAddsATry()
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.FirstScreen.Name);
        GlobalVars.Lives = 5;

        // Seven hours is 21 intervals, yet the count is neither raised nor cut down to 3.
        Absent(game, TimeSpan.FromHours(7));

        Assert.Equal(5, GlobalVars.Lives);
        Assert.Equal("", GlobalVars.NextLifeText);
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(-24 * 30)]
    public void AClockTurnedBackLeavesTheNextTryAtMostOneIntervalAway(int hours)
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.FirstScreen.Name);
        GlobalVars.Lives = 1;
        GlobalVars.NextTryTimeStamp = GlobalVars.LocalNow() + TimeSpan.FromMinutes(5);

        // Two hours back would leave the next try 2 hours and 5 minutes away. The timer shortens
        // that to one full interval, so the original 5 minutes become 20.
        game.DeviceClock.Turned = TimeSpan.FromHours(hours);
        game.Headless.Step(MenuHost.Dt);

        Assert.Equal(GlobalVars.LocalNow() + TimeSpan.FromMinutes(20), GlobalVars.NextTryTimeStamp);
        Assert.Equal("Next In: 20:00", GlobalVars.NextLifeText);
        Absent(game, TimeSpan.FromMinutes(20));
        Assert.Equal(2, GlobalVars.Lives);
    }

    [Fact]
    public void AClockTurnedForwardMakesTriesAndTheBonusDueAtOnce()
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.FirstScreen.Name);
        GlobalVars.Lives = 0;

        // Two days exceed both the three intervals needed to fill up and the 20 hour bonus wait,
        // so one frame settles both.
        Absent(game, TimeSpan.FromDays(2));

        Assert.Equal(3, GlobalVars.Lives);
        Assert.True(GlobalVars.DailyBonusReady);
    }

    [Fact]
    public void TheTimerRunsOnEveryScreenBecauseItIsKept()
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.SelectScreen.Name);
        GlobalVars.Lives = 0;
        GlobalVars.NextTryTimeStamp = GlobalVars.LocalNow() + TimeSpan.FromMinutes(20);

        Absent(game, TimeSpan.FromMinutes(21));

        Assert.Equal(1, GlobalVars.Lives);
        // A second timer would work on the same shared state, so exactly one may exist.
        Assert.Single(game.Headless.FindComponents<NextLife>());
    }
}
