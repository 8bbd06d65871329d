/*
 * Checks the static game state in GlobalVars: clock arithmetic, the rule for full lives, time
 * codes and the values a fresh process starts with. The constructor and Dispose reset it to a
 * fixed moment around each test, so the time stamps can be worked out exactly and no test sees
 * another's values. The class belongs to the player state collection because other tests write the
 * same fields.
 */
using System.Globalization;
using PowderRun.State;

namespace PowderRun.Tests.State;

[Collection(PlayerStateCollection.Name)]
public class GlobalVarsTests : IDisposable
{
    private static readonly DateTime s_start = new(2026, 3, 14, 9, 30, 0);

    public GlobalVarsTests() => GlobalVars.ResetToInitial(s_start);

    public void Dispose() => GlobalVars.ResetToInitial(s_start);

    /// <summary>
    /// Seconds that reach 60 become a minute and the rest stays: 0:57 plus 3 is 1:00, and 2:59 plus
    /// 3 is 3:02. At 0:56 the sum is 59 and nothing carries.
    /// </summary>
    [Theory]
    [InlineData(0, 57, 3, 1, 0)]
    [InlineData(0, 58, 3, 1, 1)]
    [InlineData(0, 56, 3, 0, 59)]
    [InlineData(2, 59, 3, 3, 2)]
    [InlineData(0, 0, 3, 0, 3)]
    public void AddToClockCarriesIntoTheMinutesOnce(int minutes, int seconds, int amount, int expectedMinutes, int expectedSeconds)
    {
        GlobalVars.TimeMinutes = minutes;
        GlobalVars.TimeSeconds = seconds;
        GlobalVars.AddToClock(amount);
        Assert.Equal((expectedMinutes, expectedSeconds), (GlobalVars.TimeMinutes, GlobalVars.TimeSeconds));
    }

    /// <summary>
    /// Init is marked done in each row, and a name or gifts without an ID still give false, so only
    /// the ID decides.
    /// </summary>
    [Theory]
    [InlineData("", "Ann", 3, false)]
    [InlineData("", "", 0, false)]
    [InlineData("1234", "", 0, true)]
    [InlineData("11", "Bob", 2, true)]
    public void UsingFacebookFollowsTheIdAlone(string id, string name, int gifts, bool expected)
    {
        GlobalVars.FacebookID = id;
        GlobalVars.FacebookName = name;
        GlobalVars.GiftCount = gifts;
        GlobalVars.FacebookInitDone = true;
        Assert.Equal(expected, GlobalVars.UsingFacebook());
    }

    /// <summary>
    /// Lives may exceed the maximum, as with 5 of 3, so the test must be "at least" and not
    /// "equal".
    /// </summary>
    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    [InlineData(5, 3, true)]
    [InlineData(0, 0, true)]
    public void LivesAreFullAtOrAboveTheMaximum(int lives, int max, bool full)
    {
        GlobalVars.Lives = lives;
        GlobalVars.MaxLives = max;
        Assert.Equal(full, GlobalVars.IsLivesFull());
    }

    /// <summary>
    /// A time code is minutes times 100 plus seconds: 1:05 is 105 and 12:00 is 1200. It is not a
    /// count of seconds, so codes can be compared but not subtracted.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 105, "1:05")]
    [InlineData(0, 48, 48, "0:48")]
    [InlineData(12, 0, 1200, "12:00")]
    [InlineData(0, 0, 0, "0:00")]
    public void TimeCodesJoinMinutesAndSeconds(int minutes, int seconds, int code, string shown)
    {
        // German settings show that the texts do not vary with the player's culture. The former
        // culture is put back in the finally block.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(code, GlobalVars.ToTimeCode(minutes, seconds));
            Assert.Equal(shown, GlobalVars.FormatTimeCode(code));
            Assert.Equal(shown, GlobalVars.FormatTime(minutes, seconds));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void InitialStateIsTheProcessStartState()
    {
        Assert.Equal(1, GlobalVars.Lives);
        Assert.Equal(1, GlobalVars.CurrentLevel);
        Assert.Equal(3, GlobalVars.MaxLives);
        Assert.False(GlobalVars.FirstTimeBonus);
        Assert.Equal(255, GlobalVars.Times.Length);
        Assert.Equal(255, GlobalVars.Trophies.Length);
        // Both stamps count from the moment passed to ResetToInitial: 9:50 the same day, and 5:30
        // the next.
        Assert.Equal(s_start.AddMinutes(20), GlobalVars.NextTryTimeStamp);
        Assert.Equal(s_start.AddHours(20), GlobalVars.NextDailyBonusTimeStamp);
        Assert.Equal(TimeSpan.FromMinutes(20), GlobalVars.newLifeInterval);
        Assert.Equal(100, GlobalVars.LastCourseRank);
        Assert.Equal("{0}:{1:00}", GlobalVars.DisplayTime);
        Assert.Equal("", GlobalVars.FacebookID);
    }
}
