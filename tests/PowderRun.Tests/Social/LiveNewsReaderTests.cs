/*
 * Pushes scripted news items into a running menu and checks what they change: the gift count, the
 * friend requests and asks, the friend list, and the banner on screen. Connected signs a player in
 * with one friend request already waiting, swaps in a fake news source and returns all three
 * parts, so a test can push news and script the answers of the servers behind it. News is picked
 * up as the game steps, and the banner follows a step later. The state lives in static classes,
 * hence the shared collection.
 */
using PowderRun.Engine.Social;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Social;

/// <summary>What the game does with each piece of live news, from the stream to the screen.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class LiveNewsReaderTests
{
    private const string Server = "http://127.0.0.1:5080/ForGames/PowderRun/";

    /// <summary>
    /// Leaves the game signed in with two friends and request r1 from player 44 already loaded;
    /// tests that compare the request list count on r1 being first. The news source is replaced
    /// before the first step so that the game never runs with another one, and the last run gives
    /// the requests time to arrive.
    /// </summary>
    private static (MenuHost Game, FakeLiveNews News, FakeSocialNetwork Network) Connected()
    {
        var network = new FakeSocialNetwork { CurrentAccessToken = FakeSocialNetwork.Token(SocialFixture.Me) }
            .Graph("/me/friendrequests", "{\"data\":[{\"id\":\"r1\",\"from\":{\"id\":\"44\",\"name\":\"Dee\"}}]}");
        var game = new MenuHost(social: network);
        var news = new FakeLiveNews();
        game.Host.Services.News = news;
        game.Headless.Http!.Route("", "");
        game.Headless.Step(MenuHost.Dt);
        SocialFixture.Connect(("11", "Ann"), ("22", "Bo"));
        FacebookData.LoggedIn = true;
        game.Run(0.1f);
        return (game, news, network);
    }

    private static string? Banner(MenuHost game) => game.Get<NewsBanner>().Shown;

    [Fact]
    public void SigningInAsksForTheRequestsWaitingAndAGiftMovesTheBadgeAtOnceThenTheServersCountHoldsIt()
    {
        var (game, news, _) = Connected();
        using var _ = game;
        Assert.Equal([new FriendRequest("r1", "44", "Dee")], FriendNews.Requests);
        // The delay keeps the server's answer away for three frames, so the count raised by the
        // news itself can be seen before the server's total replaces it: 1, then 2, then 5.
        game.Headless.Http!.Route(Server + "GetGiftCount.php?ID=55", "5", delayFrames: 3);
        GlobalVars.GiftCount = 1;

        news.Push("gift", "{\"from\":\"11\",\"name\":\"Ann\",\"gift\":\"9\"}");
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal(2, GlobalVars.GiftCount);
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal("Ann sent you a try", Banner(game));

        game.Run(0.2f);
        Assert.Equal(5, GlobalVars.GiftCount);
    }

    [Fact]
    public void ARequestThatArrivesWhileTheListIsStillOnItsWayIsKept()
    {
        // HoldAnswers keeps replies back until they are released by path, which lets the test
        // place the news between the question and its answer.
        var network = new FakeSocialNetwork { CurrentAccessToken = FakeSocialNetwork.Token(SocialFixture.Me), HoldAnswers = true }
            .Graph("/me/friendrequests", "{\"data\":[{\"id\":\"r1\",\"from\":{\"id\":\"44\",\"name\":\"Dee\"}}]}");
        using var game = new MenuHost(social: network);
        var news = new FakeLiveNews();
        game.Host.Services.News = news;
        game.Headless.Http!.Route("", "");
        game.Headless.Step(MenuHost.Dt);
        SocialFixture.Connect(("11", "Ann"));
        game.Run(0.1f);
        // Without this check the list might already have been read before the push, and the test
        // would pass without ever reaching the overlap it is about.
        Assert.Contains(FriendsRefresh.RequestsPath, network.Held);

        news.Push("friend-request", "{\"from\":\"33\",\"name\":\"Cy\",\"request\":\"r2\"}");
        game.Run(0.1f);
        network.Release(FriendsRefresh.RequestsPath);
        game.Run(0.1f);

        // The late list is merged with what the news brought: r1 comes from the answer, and r2
        // survives although that answer does not contain it.
        Assert.Equal(["r1", "r2"], FriendNews.Requests.Select(r => r.Id));
    }

    [Fact]
    public void ARequestIsListedOnceAndItsNoticesShowOneAfterAnother()
    {
        var (game, news, _) = Connected();
        using var _ = game;
        // The same request is pushed twice on purpose, followed by an ask, all before the game
        // takes a step.
        news.Push("friend-request", "{\"from\":\"33\",\"name\":\"Cy\",\"request\":\"r2\"}")
            .Push("friend-request", "{\"from\":\"33\",\"name\":\"Cy\",\"request\":\"r2\"}")
            .Push("gift", "{\"from\":\"22\",\"name\":\"Bo\",\"ask\":true}");
        game.Headless.Step(MenuHost.Dt);
        game.Headless.Step(MenuHost.Dt);

        Assert.Equal(["r1", "r2"], FriendNews.Requests.Select(r => r.Id));
        Assert.Equal(["22"], FriendNews.Asks);
        Assert.Equal(0, GlobalVars.GiftCount); // an ask is not a gift
        Assert.Equal("Cy wants to be your friend", Banner(game));
        // Cy's text is still expected after one full display time and Bo's only after a second, so
        // notices wait their turn and do not overwrite each other.
        game.Run(NewsBanner.ShowSeconds + 0.1f);
        Assert.Equal("Cy wants to be your friend", Banner(game));
        game.Run(NewsBanner.ShowSeconds + 0.1f);
        Assert.Equal("Bo asks you for a try", Banner(game));
    }

    [Fact]
    public void AnAcceptedRequestReloadsTheFriendsInPlaceOfTheOldListAndTheirSlopes()
    {
        var (game, news, network) = Connected();
        using var _ = game;
        // Replaces the friends answer after sign-in, so Cy can only show up through a reload set
        // off by the news.
        network.Graph("/me/friends", "{\"data\":[{\"id\":\"11\",\"first_name\":\"Ann\"},{\"id\":\"22\",\"first_name\":\"Bo\"},{\"id\":\"33\",\"first_name\":\"Cy\"}]}");
        // The answer is a flat run of ID and level pairs, so 33~9 puts Cy on level 9.
        game.Headless.Http!.Route(Server + "FriendsLevelsGet.php", "11~4~22~2~33~9");
        int version = FriendNews.Version;

        news.Push("friend-accepted", "{\"from\":\"33\",\"name\":\"Cy\"}");
        game.Run(0.2f);

        // Exactly three IDs are expected. Had the reload been appended to the old list, 11 and 22
        // would appear twice.
        Assert.Equal(["11", "22", "33"], FriendList.Ids());
        Assert.Equal(9, FacebookData.FriendLevels["33"]);
        Assert.True(FriendNews.Version > version);
        Assert.Equal("Cy is now your friend", Banner(game));
    }

    [Fact]
    public void AStreamOpenedAgainReadsTheRequestsAndTheCountAnewSinceMissedNewsIsNotSent()
    {
        var (game, news, network) = Connected();
        using var _ = game;
        // The first opening is allowed to settle before the requests are counted, so only the
        // second one can account for the difference measured below.
        news.Openings = 1;
        game.Run(0.1f);
        int asked = network.GraphPaths.Count(p => p == FriendsRefresh.RequestsPath);
        game.Headless.Http!.Route(Server + "GetGiftCount.php?ID=55", "3");
        // An empty list now, so r1 must vanish: after a reopening the server's answer replaces
        // what was known.
        network.Graph("/me/friendrequests", "{\"data\":[]}");

        news.Openings = 2;
        game.Run(0.1f);

        Assert.Equal(asked + 1, network.GraphPaths.Count(p => p == FriendsRefresh.RequestsPath));
        Assert.Empty(FriendNews.Requests);
        Assert.Equal(3, GlobalVars.GiftCount);
    }

    /// <summary>
    /// The cases are text that is not JSON, a gift without a sender, one from the player's own ID,
    /// a sender that is not a number, and a kind the game does not know.
    /// </summary>
    [Theory]
    [InlineData("gift", "not json")]
    [InlineData("gift", "{\"name\":\"Ann\"}")]
    [InlineData("gift", "{\"from\":\"55\",\"name\":\"Me\"}")] // the player's own
    [InlineData("gift", "{\"from\":\"1; DROP\",\"name\":\"x\"}")]
    [InlineData("snowball", "{\"from\":\"11\",\"name\":\"Ann\"}")]
    public void NewsThatIsMalformedOrOfAnUnknownKindChangesNothing(string kind, string data)
    {
        var (game, news, _) = Connected();
        using var _ = game;
        int version = FriendNews.Version;
        news.Push(kind, data).Push("brag", "{\"from\":\"11\",\"name\":\"Ann\",\"course\":4,\"text\":\"Ann beat your time on Slope #4\"}");
        game.Run(0.1f);

        Assert.Equal(0, GlobalVars.GiftCount);
        Assert.Single(FriendNews.Requests);
        // the next good piece of news still comes through
        Assert.Equal("Ann beat your time on Slope #4", Banner(game));
        // The good piece of news raises the version by one, so a larger step would mean that the
        // bad one had counted as a change.
        Assert.Equal(version + 1, FriendNews.Version);
    }

    [Fact]
    public void NewsLeftFromALoginThatClosedIsDroppedAndAnotherPlayersStreamIsAskedFor()
    {
        var (game, news, _) = Connected();
        using var _ = game;
        GlobalVars.FacebookID = "";
        news.Push("gift", "{\"from\":\"11\",\"name\":\"Ann\"}");
        game.Run(0.1f);
        // The item is taken off the queue and discarded, so it cannot be credited to whoever signs
        // in next.
        Assert.Equal(0, news.Waiting);
        Assert.Equal(0, GlobalVars.GiftCount);
        // One reconnect is enough for the change of player, even though several frames ran with
        // the new ID.
        Assert.Equal(1, news.Reconnects);
        Assert.Empty(FriendNews.Requests);
    }
}
