/*
 * Checks the start values of the static FacebookData and how its next gifting time is saved and
 * loaded. The constructor and Dispose reset that state around each test, and a store held in
 * memory shows exactly what was written.
 */
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.Tests.State;

[Collection(PlayerStateCollection.Name)]
public class FacebookDataTests : IDisposable
{
    private static readonly DateTime s_start = new(2026, 5, 1, 8, 0, 0);
    private readonly DictionarySettingsStore _store = new();

    public FacebookDataTests() => FacebookData.ResetToInitial(s_start);

    public void Dispose() => FacebookData.ResetToInitial(s_start);

    /// <summary>
    /// From the 8:00 start the time falls at 4:00 the next day.
    /// </summary>
    [Fact]
    public void NextGiftingTimeStartsTwentyHoursAfterStartUp()
    {
        Assert.Equal(s_start.AddHours(20), FacebookData.NextGiftingTimeStamp);
        Assert.False(FacebookData.LoggedIn);
        Assert.Empty(FacebookData.Friends);
        Assert.Equal(DeploymentSettings.Current.GameServer, FacebookData.GameServer);
    }

    /// <summary>
    /// The value is stored as plain digits under a readable name, as the only entry, and the store
    /// is saved once.
    /// </summary>
    [Fact]
    public void SaveWritesTicksUnencipheredAndPersists()
    {
        FacebookData.NextGiftingTimeStamp = new DateTime(638800000000000000L);
        FacebookData.Save(_store);

        Assert.Equal("638800000000000000", _store.Entries["NextGiftingTimeStamp"]);
        Assert.Single(_store.Entries);
        Assert.Equal(1, _store.SaveCount);
    }

    /// <summary>
    /// Text that is no number gives tick zero and does not keep the time set at start-up.
    /// </summary>
    [Theory]
    [InlineData("638800000000000000", 638800000000000000L)]
    [InlineData("garbage", 0L)]
    public void LoadReadsTheSavedTicks(string text, long ticks)
    {
        _store.SetString("NextGiftingTimeStamp", text);
        FacebookData.Load(_store);
        Assert.Equal(ticks, FacebookData.NextGiftingTimeStamp.Ticks);
    }

    /// <summary>
    /// A missing entry differs from an unreadable one: the field keeps its value.
    /// </summary>
    [Fact]
    public void LoadWithoutTheKeyKeepsTheField()
    {
        FacebookData.Load(_store);
        Assert.Equal(s_start.AddHours(20), FacebookData.NextGiftingTimeStamp);
    }

    [Fact]
    public void GameServerCanBeSetForTheProcess()
    {
        FacebookData.GameServer = "https://127.0.0.1:9999/";
        Assert.Equal("https://127.0.0.1:9999/", FacebookData.GameServer);
    }
}
