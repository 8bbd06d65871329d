/*
 * Checks what a race exchanges with the server: the ranked times of friends at the start and the
 * posted result at the finish. Race starts slope 8 through the race harness with a chosen player,
 * three known names and a scripted ranking, and each test then steps the race or has an autopilot
 * drive it before reading the panel or the recorded requests. The static friend data is filled for
 * each race and reset when the test is disposed.
 */
using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.Race;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Social;

/// <summary>The race's requests: the best friend's time at the start and the slope's result at the finish.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class RaceSocialTests : IDisposable
{
    private const string Server = "http://127.0.0.1:5080/ForGames/PowderRun/";

    /// <summary>
    /// The friend data is static, so without this reset the names added here would still be there
    /// for the next test in the collection.
    /// </summary>
    public void Dispose() => FacebookData.ResetToInitial(DateTime.Now);

    /// <summary>
    /// A null ranking makes the request fail instead of answering. The setup callback replaces the
    /// login and the routes before the race asks for anything, and the reset must come before the
    /// names are added or it would wipe them. The player is among the names too, so being listed
    /// does not make a record a friend's.
    /// </summary>
    private static RaceHarness Race(string playerId, string? ranked, string? rankedError = null) =>
        RaceHarness.Start(8, () =>
        {
            GlobalVars.FacebookID = playerId;
            FacebookData.ResetToInitial(DateTime.Now);
            foreach (var (id, name) in new[] { ("55", "Ann"), ("66", "Bo"), ("77", "Cy") })
                FacebookData.Friends.Add(new Dictionary<string, object> { ["id"] = id, ["first_name"] = name });
            var services = GameHost.Current.Services;
            services.Social = new FakeSocialNetwork { CurrentAccessToken = FakeSocialNetwork.Token(playerId, "tok-" + playerId) };
            var http = (FakeHttp)services.Http;
            if (ranked is not null)
                http.Route(Server + "FriendsLevelScoresRankedGet.php", ranked);
            else
                http.RouteError(Server + "FriendsLevelScoresRankedGet.php", rankedError ?? "timed out");
        });

    /// <summary>
    /// The answer is a count followed by groups of four, with the player's ID second and the time
    /// third. For player 55 the first group is skipped and 66 is shown; player 77 has no record, so
    /// the first group is used. The time holds minutes and seconds as digits: 105 reads as 1:05,
    /// not as 105 seconds.
    /// </summary>
    [Theory]
    [InlineData("55", "2~1~55~48~3~2~66~105~2~", "1:05", "Bo")] // the player leads: the next record is the friend
    [InlineData("77", "2~1~55~48~3~2~66~105~2~", "0:48", "Ann")]
    public void TheFirstRecordThatIsNotThePlayersIsShown(string player, string answer, string shown, string name)
    {
        var race = Race(player, answer);
        race.Step(2);

        var panel = race.Game.FriendBestTime;
        Assert.True(panel.Element.ActiveSelf);
        Assert.Equal(shown, panel.TimeText.Value);
        Assert.Equal(name, panel.NameText.Value);
        var http = race.Headless.Http!;
        // Requests and bearers are recorded side by side, so the index of the request also finds
        // the token it was sent with.
        int asked = http.Requests.ToList().FindIndex(r => r.StartsWith(Server + "FriendsLevelScoresRankedGet.php?ID=" + player + "&Course=8&FriendsList=", StringComparison.Ordinal));
        Assert.True(asked >= 0);
        Assert.Equal("tok-" + player, http.Bearers[asked]);
    }

    /// <summary>
    /// Besides a ranking with nobody else in it, the cases cover a zero and a negative count, an
    /// error page in place of data, and a failed request; the panel stays hidden in each.
    /// </summary>
    [Theory]
    [InlineData("1~1~55~48~3~")] // only the player's own record
    [InlineData("0~")]
    [InlineData("-1~")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData(null)] // the request failed
    public void NobodyIsShownWithoutAFriendsRecord(string? answer)
    {
        var race = Race("55", answer);
        race.Step(3);
        Assert.False(race.Game.FriendBestTime.Element.ActiveSelf);
    }

    [Fact]
    public void TheFinishPostsTheRunJustRacedWithItsResultAndTheToken()
    {
        var race = Race("55", "0~");
        // An older best time and trophy are stored first, so that posting the stored best instead
        // of this run would show up below.
        GlobalVars.Times[8] = 40;
        GlobalVars.Trophies[8] = 3;
        race.RunToStart();
        Assert.True(new Autopilot(race).DriveToFinish());
        race.Step(2);

        var http = race.Headless.Http!;
        var run = race.Game.LastRun!;
        int sent = http.Requests.ToList().FindIndex(r => r.StartsWith(Server + "ScoreSend.php?ID=55&Course=8&", StringComparison.Ordinal));
        Assert.True(sent >= 0, string.Join("\n", http.Requests));
        // the run's own result goes with it, not the slope's older best: the server replays the run to check it
        Assert.EndsWith("&Time=" + run.TimeCode + "&Trophy=" + run.Trophy, http.Requests[sent]);
        // The body carries the run itself. Parsing it again and passing it to the run check, where
        // null means no refusal, shows that the text sent is enough to confirm the time and
        // trophy.
        Assert.Equal(run.Write(), http.Bodies[sent]);
        Assert.Equal("tok-55", http.Bearers[sent]);
        Assert.Null(PowderRun.Race.RunCheck.Refusal(PowderRun.Race.RunFileReader.Parse(http.Bodies[sent]!), 8, run.TimeCode, run.Trophy));
    }

    [Fact]
    public void WithoutAnIdTheRaceAsksTheServerNothing()
    {
        // This ranking would put a friend on the panel for a signed-in player, so the hidden panel
        // comes from the missing ID and not from the data.
        var race = Race("", "2~1~55~48~3~2~66~105~2~");
        race.Step(2);
        Assert.Empty(race.Headless.Http!.Requests);
        Assert.False(race.Game.FriendBestTime.Element.ActiveSelf);
    }
}
