/*
 * Checks what is drawn over a race: the best time panels, the clock, the gate count, the name and
 * the sliding bars. The tests write values straight into GlobalVars, FacebookData or the running
 * simulation, and step frames where a label or animation has to catch up. Values that the screen
 * reads while it loads are set in the callback given to RaceHarness.Start, which runs after the
 * player reset and before loading.
 */
using PowderRun.Engine.Rendering;
using PowderRun.Engine.Social;
using PowderRun.Race;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Race;

[Collection(PlayerStateCollection.Name)]
public sealed class RaceHudTests
{
    /// <summary>
    /// A time code is minutes times 100 plus seconds, so 125 reads 1:25 and 1002 reads 10:02. Code
    /// 0 means that no time is stored, and the panel stays hidden.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(125, "1:25")]
    [InlineData(7, "0:07")]
    [InlineData(1002, "10:02")]
    public void TheBestTimePanelShowsTheStoredTime(int code, string? shown)
    {
        var race = RaceHarness.Start(8, () => GlobalVars.Times[8] = code);
        var panel = race.Game.BestTime;
        Assert.Equal(shown is not null, panel.Element.ActiveSelf);
        if (shown is not null)
            Assert.Equal(shown, panel.TimeText.Value);
    }

    [Fact]
    public void TheBestTimePanelShowsANewBestAfterTheRun()
    {
        var race = RaceHarness.Start(8);
        Assert.False(race.Game.BestTime.Element.ActiveSelf);
        race.UseRows((8, 0), (7, -100), (1, 300));
        race.StartSkiingNow();
        race.Game.Simulation.TimeSeconds = 42;
        // Only movement ticks run here, no frames, so the panel must already show the new best
        // once the row has been tested. With no earlier time stored, 42 seconds counts as the
        // best.
        race.TickUntilRowTested(1);
        Assert.True(race.Game.BestTime.Element.ActiveSelf);
        Assert.Equal("0:42", race.Game.BestTime.TimeText.Value);
    }

    /// <summary>
    /// Without a login the label falls back to the number of the slope.
    /// </summary>
    [Theory]
    [InlineData("", "", "Slope #8")]
    [InlineData("10203", "Mira", "Mira")]
    public void TheStatsNameTheSlopeOrThePlayer(string id, string name, string shown)
    {
        var race = RaceHarness.Start(8, () =>
        {
            GlobalVars.FacebookID = id;
            GlobalVars.FacebookName = name;
        });
        var stats = race.Headless.FindComponent<UI_SkierStats>()!;
        Assert.Equal(shown, stats.NameDisplay.Value);
    }

    [Fact]
    public void ANewRaceShowsNoneOfTheLastRacesTime()
    {
        // slope 1 waits on its hint before the countdown resets the clock
        var race = RaceHarness.Start(1, () =>
        {
            // Leaves 44 seconds in the race state after the reset, as an earlier race would.
            GlobalVars.Race.TimeMinutes = 0;
            GlobalVars.Race.TimeSeconds = 44;
        });
        var stats = race.Headless.FindComponent<UI_SkierStats>()!;
        // Several frames are checked one by one, because an old time shown for a single frame
        // would already be visible.
        for (int i = 0; i < 5; i++)
        {
            race.Step();
            Assert.Equal("0:00", stats.TimeDisplay.Value);
        }
    }

    [Fact]
    public void TheLabelsFollowTheGatesAndTheClock()
    {
        var race = RaceHarness.Start(8);
        var stats = race.Headless.FindComponent<UI_SkierStats>()!;
        race.Step();
        Assert.Equal("10", stats.FlagsLeft.Value);
        Assert.Equal("0:00", stats.TimeDisplay.Value);

        race.Game.Simulation.FlagsLeft = 9;
        // The fields are passed by reference, so this changes the running race's own clock.
        SlopeRules.AddToClock(ref race.Game.Simulation.TimeMinutes, ref race.Game.Simulation.TimeSeconds, 3);
        race.Step();
        Assert.Equal("9", stats.FlagsLeft.Value);
        Assert.Equal("0:03", stats.TimeDisplay.Value);

        // Only a change of the seconds redraws the clock.
        race.Game.Simulation.TimeMinutes = 5;
        race.Step();
        Assert.Equal("0:03", stats.TimeDisplay.Value);
        // The step from 3 to 4 seconds triggers the redraw, which then also brings in the minutes
        // set earlier: 5:04.
        race.Game.Simulation.TimeSeconds = 4;
        race.Step();
        Assert.Equal("5:04", stats.TimeDisplay.Value);
    }

    /// <summary>
    /// Minutes are neither padded nor turned into hours, so 123 minutes stay 123. Seconds take two
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0:00")]
    [InlineData(0, 7, "0:07")]
    [InlineData(9, 59, "9:59")]
    [InlineData(10, 0, "10:00")]
    [InlineData(123, 5, "123:05")]
    public void ClockTextsReadMinutesAndTwoDigitSeconds(int minutes, int seconds, string shown) =>
        Assert.Equal(shown, RaceTexts.Clock(minutes, seconds));

    [Fact]
    public void TheOuterBarsComeOutFromBehindTheMiddleOne()
    {
        var race = RaceHarness.Start(8);
        var stats = race.Headless.FindComponent<UI_SkierStats>()!;
        // The middle bar is the reference: the bottom bar starts at the same height and must be
        // over 40 units below it after 0.55 s. The top bar is checked at 1.1 s, over 40 units
        // above.
        float middle = stats.BarMiddle.LocalPosition.Y;
        Assert.Equal(middle, stats.BarBottom.LocalPosition.Y, 3);
        race.RunFor(0.55f);
        Assert.True(stats.BarBottom.LocalPosition.Y < middle - 40);
        race.RunFor(0.55f);
        Assert.True(stats.BarTop.LocalPosition.Y > middle + 40);
    }

    [Theory]
    [InlineData(false, false)] // the picture can't be fetched: the previous one stays
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheFriendPanelShowsNameTimeAndPicture(bool cached, bool fetched)
    {
        var picture = new Sprite("friend77", new System.Numerics.Vector2(50, 50));
        var network = new FakeSocialNetwork();
        if (fetched)
            network.GraphPicture("/77/picture", picture);
        var race = RaceHarness.Start(8, () =>
        {
            GlobalVars.FacebookID = "555";
            FacebookData.ResetToInitial(new DateTime(2026, 1, 10));
            FacebookData.Friends.Add(new Dictionary<string, object> { ["id"] = "77", ["first_name"] = "Ana" });
            if (cached)
                FacebookData.FriendImages["77"] = picture;
        });
        // The fake network has to be in place before Display, which may ask it for the picture.
        race.Host.Services.Social = network;
        try
        {
            var panel = race.Game.FriendBestTime;
            // Kept so that the row without any picture can prove that the old one stays.
            var before = panel.Photo.Sprite;
            panel.Display("77", 125);
            race.RunFor(0.05f);
            Assert.True(panel.Element.ActiveSelf);
            Assert.Equal("1:25", panel.TimeText.Value);
            Assert.Equal("Ana", panel.NameText.Value);
            Assert.Same(cached || fetched ? picture : before, panel.Photo.Sprite);
            // The cached and the fetched picture are the same sprite, so the log tells them apart:
            // the entry appears only after a download, with the sprite's 50 x 50 size.
            bool logged = race.Headless.Log!.Entries.Any(e => e.Message == "Got Picture 50 x 50");
            Assert.Equal(fetched && !cached, logged);
            // Id 12 is not in the friend list, so there is no first name to show.
            panel.Display("12", 48);
            Assert.Equal("Unknown", panel.NameText.Value);
        }
        finally
        {
            // FacebookData is static, so Ana and her picture are cleared even when an assertion
            // fails.
            FacebookData.ResetToInitial(new DateTime(2026, 1, 10));
        }
    }

    [Fact]
    public void TheFriendPanelStaysHiddenWithoutFriends()
    {
        var race = RaceHarness.Start(8);
        Assert.False(race.Game.FriendBestTime.Element.ActiveSelf);
        // Calling Display directly checks that the call itself keeps the panel hidden, beyond its
        // state at the start.
        race.Game.FriendBestTime.Display("42", 105);
        Assert.False(race.Game.FriendBestTime.Element.ActiveSelf);
    }
}
