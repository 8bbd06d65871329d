/*
 * Exercises saving and loading through the parameterless calls, which reach the clock and settings
 * of the running HeadlessHost. The constructor starts that host on a fixed clock before a test
 * touches the state. The state is static, so Dispose sets it back for the tests that follow.
 */
using Microsoft.Extensions.Time.Testing;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.Tests.State;

/// <summary>The saved game reached through the running host's services, as the screens call it.</summary>
[Collection(PlayerStateCollection.Name)]
public class SavedGameHostTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
    private readonly HeadlessHost _host;

    public SavedGameHostTests()
    {
        // With UTC as the local zone, LocalNow reads 03:04:05, and the expected times below are
        // that plus 20 minutes or 20 hours.
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        _host = new HeadlessHost(new GameServices { Clock = _clock });
    }

    public void Dispose()
    {
        GlobalVars.ResetToInitial(GlobalVars.LocalNow());
        FacebookData.ResetToInitial(GlobalVars.LocalNow());
    }

    [Fact]
    public void FirstStartTimersCountFromTheEngineClock()
    {
        GlobalVars.ResetToInitial(GlobalVars.LocalNow());
        GlobalVars.Load();

        Assert.Equal(new DateTime(2026, 1, 2, 3, 24, 5), GlobalVars.NextTryTimeStamp);
        Assert.Equal(new DateTime(2026, 1, 2, 23, 4, 5), GlobalVars.NextDailyBonusTimeStamp);
        Assert.Equal(5, GlobalVars.Lives);
    }

    [Fact]
    public void SaveGoesToTheHostSettingsAndPersists()
    {
        GlobalVars.Load();
        GlobalVars.Lives = 2;
        GlobalVars.Save();

        var settings = _host.Settings!;
        Assert.Equal(1, settings.SaveCount);
        Assert.Equal("2", SaveCipher.DecipherAll(settings.Saved)["Lives"]);

        // Changed in memory without a save, so the 2 checked below can come only from the store.
        GlobalVars.Lives = 4;
        GlobalVars.Load();
        Assert.Equal(2, GlobalVars.Lives);
    }

    [Fact]
    public void GiftingTimeGoesToTheHostSettingsInClear()
    {
        FacebookData.ResetToInitial(GlobalVars.LocalNow());
        FacebookData.Save();

        var settings = _host.Settings!;
        Assert.Equal(new DateTime(2026, 1, 2, 23, 4, 5).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture),
            settings.Saved["NextGiftingTimeStamp"]);

        // Cleared first, so that a load that did nothing would fail the check.
        FacebookData.NextGiftingTimeStamp = default;
        FacebookData.Load();
        Assert.Equal(new DateTime(2026, 1, 2, 23, 4, 5), FacebookData.NextGiftingTimeStamp);
    }
}
