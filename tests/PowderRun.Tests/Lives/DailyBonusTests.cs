/*
 * Checks the daily bonus timer by moving a test clock and stepping frames, then reading the flag
 * and due time from GlobalVars. That state is static, so the test collection keeps these tests
 * from overlapping with others that use it. The last test covers the countdown text alone and
 * needs no game.
 */
using PowderRun.Engine.Platform;
using PowderRun.Lives;
using PowderRun.State;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Lives;

/// <summary>The daily-bonus timer: once per 20 hours, once after any absence, never days away.</summary>
[Collection(PlayerStateCollection.Name)]
public class DailyBonusTests
{
    [Fact]
    public void FiresOnceAfterSeveralDaysAndSavesTheNewDueTime()
    {
        var settings = new MemorySettingsStore();
        using var game = new MenuHost(settings: settings);
        game.Open(PowderRun.Content.FirstScreen.Name);
        // Counted after opening, so saves made during start-up do not matter.
        int saves = settings.SaveCount;

        game.Clock.Advance(TimeSpan.FromDays(4));
        game.Headless.Step(MenuHost.Dt, 5);

        Assert.True(GlobalVars.DailyBonusReady);
        Assert.Equal(saves + 1, settings.SaveCount);
        // The next wait starts from now, not from the missed due time, so four days away pay one
        // bonus and not several.
        Assert.Equal(GlobalVars.LocalNow() + TimeSpan.FromHours(20), GlobalVars.NextDailyBonusTimeStamp);
    }

    [Fact]
    public void NotDueBeforeTwentyHours()
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.FirstScreen.Name);

        game.Clock.Advance(TimeSpan.FromHours(19.9));
        game.Headless.Step(MenuHost.Dt);

        Assert.False(GlobalVars.DailyBonusReady);
    }

    [Fact]
    public void AClockTurnedBackCapsTheWaitAtTwentyHoursFromNow()
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.FirstScreen.Name);

        // Without the cap, the old due time would now be 3 days and 20 hours away.
        game.DeviceClock.Turned = -TimeSpan.FromDays(3);
        game.Headless.Step(MenuHost.Dt);

        Assert.Equal(GlobalVars.LocalNow() + TimeSpan.FromHours(20), GlobalVars.NextDailyBonusTimeStamp);
        game.Clock.Advance(TimeSpan.FromHours(20.1));
        game.Headless.Step(MenuHost.Dt);
        Assert.True(GlobalVars.DailyBonusReady);
    }

    [Fact]
    public void CountdownShowsHoursMinutesAndSeconds()
    {
        var now = new DateTime(2026, 5, 1, 8, 0, 0);
        Assert.Equal("Daily Bonus In: 19:59:58", PowderRun.Screens.TitleScreen.FormatBonusCountdown(now + new TimeSpan(19, 59, 58), now));
        // Hours are not padded, but minutes and seconds take two digits.
        Assert.Equal("Daily Bonus In: 0:00:05", PowderRun.Screens.TitleScreen.FormatBonusCountdown(now + TimeSpan.FromSeconds(5), now));
    }
}
