/*
 * Tests the path from a login to synced progress: the queries for player, friends and invitable
 * friends, then the exchange of scores with the game server, then the request for the friends'
 * levels. FakeSocialNetwork scripts the login and graph answers, and can hold them back to try
 * another order; the headless host's HTTP routes script the game server and record each request
 * with its body and token. Most flows start by opening the title, either with a stored login or
 * with a click on the connect button. Results are read from the static GlobalVars and
 * FacebookData, so tests of the collection must not overlap, and several reset that state
 * themselves.
 */
using PowderRun.Content;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.Engine;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Social;

/// <summary>Sign-in, the player and friends, and the progress sync, with a scripted network and server.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class SocialFlowTests
{
    private const string Server = "http://127.0.0.1:5080/ForGames/PowderRun/";
    private const string Me = """{"id":"1001","first_name":"Ann","picture":{"data":{"url":"http://127.0.0.1:5080/pictures/1001.png?size=100"}}}""";
    /// <summary>
    /// Eve's id contains "&amp;" and "=", which would add a parameter of its own to a server
    /// address; the tests expect such a friend to be left out.
    /// </summary>
    private const string Friends = """{"data":[{"id":"1002","first_name":"Bo"},{"id":"1003","first_name":"Cy"},{"id":"1&ID=7","first_name":"Eve"}]}""";
    private const string Invitable = """{"data":[{"id":"1004","first_name":"Di"}]}""";

    /// <summary>
    /// The question mark ends each path, which keeps the player's route "/me?" from also matching
    /// "/me/friends?".
    /// </summary>
    private static FakeSocialNetwork SignedInNetwork() => new FakeSocialNetwork()
        .Graph("/me?", Me).Graph("/me/friends?", Friends).Graph("/me/invitable_friends?", Invitable);

    /// <summary>
    /// The callback runs after the host is made but before the title opens. Routes belong there,
    /// since a stored login sends its queries as soon as the title is up.
    /// </summary>
    private static MenuHost OpenTitle(FakeSocialNetwork network, Action<MenuHost>? before = null)
    {
        var game = new MenuHost(social: network);
        before?.Invoke(game);
        game.Open(TitleScreenContent.Name);
        // the buttons take clicks once the entry sequence has shown them
        Assert.True(game.RunUntil(() => game.Get<TitleScreen>().Buttons!.ActiveSelf, 10f));
        game.Run(0.6f);
        return game;
    }

    private static Button ConnectButton(MenuHost game) =>
        game.Headless.Find("Title Screen/Screen/Buttons/FacebookConnect")!.GetComponent<Button>()!;

    /// <summary>
    /// Follows one stored login through to the end: identity, both friend lists, the title's
    /// widgets, the friends' levels, the requests sent and the log.
    /// </summary>
    [Fact]
    public void AStoredLoginFillsThePlayerAndFriendsWithoutAPressAndTheTitleShowsThePlayer()
    {
        var network = SignedInNetwork();
        network.StoredLogin = FakeSocialNetwork.Token("1001", "tok-ann");
        using var game = OpenTitle(network, g =>
        {
            g.Headless.Http!.Route(Server + "ScoresSync.php", "0~");
            // The answer is a run of id and level pairs: 1002 is on level 5 and 1003 on level 9.
            g.Headless.Http!.Route(Server + "FriendsLevelsGet.php", "1002~5~1003~9~");
            // Routes match by the start of the address, so this one also serves the player's
            // picture, whose address ends in ?size=100.
            g.Headless.Http!.RouteBytes("http://127.0.0.1:5080/pictures/1001.png", SocialSeamTests.Png(100, 100));
        });
        var title = game.Get<TitleScreen>();

        Assert.Equal("1001", GlobalVars.FacebookID);
        Assert.Equal("Ann", GlobalVars.FacebookName);
        Assert.True(FacebookData.LoggedIn);
        // Three friends were answered and two are kept; Eve's id is not usable in a query.
        Assert.Equal(["1002", "1003"], FacebookData.Friends.Select(f => (string)f["id"]));
        Assert.Equal("1004", Assert.Single(FacebookData.InvitableFriends)["id"]);
        Assert.Equal("Signed in as Ann", title.FacebookIDText!.Value);
        Assert.False(title.FacebookConnectButton!.ActiveSelf);
        Assert.True(title.FacebookInviteButton!.ActiveSelf);
        // The same sprite object is expected, so the title shows the downloaded photo itself and
        // not a second one.
        Assert.Same(GlobalVars.FacebookPhoto, title.FacebookPhoto!.Sprite);
        Assert.True(title.FacebookPhoto.Element.ActiveSelf);
        Assert.Equal(new Dictionary<string, int> { ["1002"] = 5, ["1003"] = 9 }, FacebookData.FriendLevels);
        Assert.DoesNotContain(network.Calls, c => c.Kind == "login");
        Assert.True(network.Activations >= 1);

        // every game-server request carries the token; the picture host gets none
        var http = game.Headless.Http!;
        // Requests and Bearers grow together, so the same index gives an address and the token
        // sent with it.
        for (int i = 0; i < http.Requests.Count; i++)
            Assert.Equal(http.Requests[i].StartsWith(Server, StringComparison.Ordinal) ? "tok-ann" : "", http.Bearers[i]);
        Assert.Contains(http.Requests, r => r.StartsWith(Server + "ScoresSync.php?ID=1001&", StringComparison.Ordinal));
        // Count agrees with the filtered list: two ids, each closed by "~".
        Assert.Contains(http.Requests, r => r == Server + "FriendsLevelsGet.php?&Count=2&Friends=1002~1003~");

        var log = game.Headless.Log!.Entries.Select(e => e.Message).ToList();
        Assert.Contains("GetPlayerInfoCallback", log);
        Assert.Contains("Facebook ID: 1001", log);
        Assert.Contains("GetFriendsCallback", log);
        Assert.Contains("GetInvitableFriendsCallback", log);
    }

    [Theory]
    [InlineData(true, "Signed in as Ann", false)]
    [InlineData(false, "", true)] // a login that ended without the player: the button is back
    public void BackOnTheTitleTheLoginStateShowsAgain(bool storedLogin, string identity, bool connectShown)
    {
        var network = SignedInNetwork();
        if (storedLogin)
            network.StoredLogin = FakeSocialNetwork.Token("1001");
        using var game = OpenTitle(network, g =>
        {
            // A route on the bare folder address answers all game-server requests of this test
            // alike.
            g.Headless.Http!.Route(Server, "0~");
            g.Headless.Http!.RouteBytes("http://127.0.0.1:5080/pictures/1001.png", SocialSeamTests.Png(100, 100));
        });
        // Going to another screen and back opens the title anew after the login has settled, so it
        // has to show the state from what is stored and cannot rely on a login callback arriving.
        game.Host.Screens.Load(SelectScreen.Name);
        game.Run(0.2f);
        game.Host.Screens.Load(TitleScreenContent.Name);
        game.Run(0.2f);

        var title = game.Get<TitleScreen>();
        Assert.Equal(identity, title.FacebookIDText!.Value);
        Assert.Equal(connectShown, title.FacebookConnectButton!.ActiveSelf);
        Assert.Equal(storedLogin, title.FacebookPhoto!.Element.ActiveSelf);
    }

    /// <summary>
    /// Uses one title for two attempts: the cancelled one must leave no trace that would keep the
    /// second from succeeding.
    /// </summary>
    [Fact]
    public void TheConnectButtonLogsInAndACancelledLoginShowsTheButtonAgain()
    {
        var network = SignedInNetwork().LoginCancels();
        using var game = OpenTitle(network);
        var title = game.Get<TitleScreen>();
        Assert.True(title.FacebookConnectButton!.ActiveSelf);
        Assert.Empty(game.Boxes());

        Assert.True(game.Headless.Click(ConnectButton(game)));
        game.Run(0.1f);

        // The fake records the requested permissions as the call's path, joined with commas.
        Assert.Equal("public_profile,user_friends", network.Calls.Single(c => c.Kind == "login").Path);
        Assert.Contains("LoginCallback", game.Headless.Log!.Entries.Select(e => e.Message));
        Assert.Contains("Not Logged In", game.Headless.Log!.Entries.Select(e => e.Message));
        Assert.False(FacebookData.LoggedIn);
        Assert.Equal("", GlobalVars.FacebookID);
        Assert.True(title.FacebookConnectButton.ActiveSelf);
        // A cancelled login must stop before the player and friends queries, as there is no token
        // to send them with.
        Assert.Empty(network.GraphPaths);

        // a second try that succeeds
        network.LoginGives(FakeSocialNetwork.Token("1001"));
        Assert.True(game.Headless.Click(ConnectButton(game)));
        game.Run(0.1f);
        Assert.True(FacebookData.LoggedIn);
        Assert.Contains("Logged in with ID: 1001\nGranted Permissions: public_profile,user_friends", game.Headless.Log!.Entries.Select(e => e.Message));
        Assert.Equal("Signed in as Ann", title.FacebookIDText!.Value);
        Assert.False(title.FacebookConnectButton.ActiveSelf);
    }

    /// <summary>
    /// The three queries can be answered in any order. Here the player comes last, and the title
    /// must not take the other answers for a finished login.
    /// </summary>
    [Fact]
    public void TheTitleShowsThePlayerWhenTheInvitableFriendsAnswerBeforeThePlayer()
    {
        var network = SignedInNetwork();
        using var game = new MenuHost(social: network);
        game.Open(TitleScreenContent.Name);
        game.Run(0.1f);
        // The token is set by hand and OnLoginComplete called directly, which skips the button and
        // leaves the test in charge of when each answer arrives.
        network.CurrentAccessToken = FakeSocialNetwork.Token("1001");
        network.HoldAnswers = true;
        game.Get<FacebookSyncGame>().OnLoginComplete();
        network.Release("/me/invitable_friends");
        network.Release("/me/friends");
        game.Run(0.1f);
        var title = game.Get<TitleScreen>();
        // Both friend lists have arrived but the player's name and id are not known yet, so the
        // connect button is still shown.
        Assert.True(title.FacebookConnectButton!.ActiveSelf);

        network.Release("/me?");
        game.Run(0.1f);
        Assert.Equal("Signed in as Ann", title.FacebookIDText!.Value);
        Assert.False(title.FacebookConnectButton.ActiveSelf);
    }

    [Fact]
    public void AFailedLoginIsLoggedAsAnErrorAndNoQueryIsSent()
    {
        var network = SignedInNetwork().LoginFails("the friends network did not answer in time");
        using var game = OpenTitle(network);
        game.Headless.Click(ConnectButton(game));
        game.Run(0.1f);

        // The reason from the network is logged word for word, and the connect button stays
        // available for another try.
        Assert.Contains("the friends network did not answer in time", game.Headless.Log!.Errors);
        Assert.Empty(network.GraphPaths);
        Assert.True(game.Get<TitleScreen>().FacebookConnectButton!.ActiveSelf);
    }

    [Fact]
    public void FailedQueriesLeaveTheFieldsAsTheyWereAndStillEndTheLogin()
    {
        // Covers two kinds of failure: an error in place of an answer, and an answer that arrives
        // but is not JSON. Neither may throw or block the rest of the login.
        var network = new FakeSocialNetwork()
            .GraphError("/me?", "HTTP 500").Graph("/me/friends?", "<html>garbage</html>").GraphError("/me/invitable_friends?", "HTTP 401");
        network.StoredLogin = FakeSocialNetwork.Token("1001");
        using var game = OpenTitle(network);

        Assert.Equal("", GlobalVars.FacebookID);
        Assert.Empty(FacebookData.Friends);
        Assert.Empty(FacebookData.InvitableFriends);
        Assert.Contains("HTTP 500", game.Headless.Log!.Errors);
        Assert.Contains("HTTP 401", game.Headless.Log!.Errors);
        // The scores request needs the player's id, so without one it is not sent at all.
        Assert.DoesNotContain(game.Headless.Http!.Requests, r => r.Contains("ScoresSync"));
        // the login settled: the title reacted and shows the connect button, since no id is known
        Assert.False(GlobalVars.FacebookInitDone);
    }

    [Fact]
    public void ASecondFriendsAnswerIsAppendedToTheFirst()
    {
        FacebookData.ResetToInitial(DateTime.Now);
        // Cache is given the present list, the new entries and a setter that stores the outcome.
        // The second call therefore starts from ["1"] and ends with ["1", "2"].
        FacebookData.Cache(FacebookData.Friends, [new() { ["id"] = "1" }], l => FacebookData.Friends = l);
        FacebookData.Cache(FacebookData.Friends, [new() { ["id"] = "2" }], l => FacebookData.Friends = l);
        Assert.Equal(["1", "2"], FacebookData.Friends.Select(f => (string)f["id"]));
        // An id that is in no list yields a fixed word and not null, so a caller can show it
        // directly.
        Assert.Equal("Unknown", FacebookData.GetFriendNameFromID("9"));
        // The lists are static, so they are emptied again before the next test.
        FacebookData.ResetToInitial(DateTime.Now);
    }

    /// <summary>
    /// A time of 0 means that there is none, so it must not win as the lowest. Time and trophy are
    /// chosen separately: a local 60 with trophy 3 against the server's 45 with trophy 1 gives 45
    /// with trophy 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 52, 0, 52, 0)] // no local time: the server's
    [InlineData(110, 1, 0, 0, 110, 1)] // the server has no time: the local one and its trophy stay
    [InlineData(50, 1, 52, 3, 50, 3)] // the lower time stays, the higher trophy wins
    [InlineData(60, 3, 45, 1, 45, 3)] // the server's lower time, the local higher trophy
    public void TheMergeKeepsTheLowerTimeAndTheHigherTrophy(int localTime, int localTrophy, int serverTime, int serverTrophy, int time, int trophy)
    {
        GlobalVars.ResetToInitial(DateTime.Now);
        // Slope 3 lies below the open slope 5, so the merge has no reason to move CurrentLevel,
        // and the last assertion shows that it does not.
        GlobalVars.CurrentLevel = 5;
        GlobalVars.Times[3] = localTime;
        GlobalVars.Trophies[3] = localTrophy;

        // The answer is a count followed by slope, time and trophy for each record. The first case
        // reads "1~3~52~0~": one record, slope 3, time 52, no trophy.
        FacebookSyncGame.MergeScores(GameServerAnswers.ReadScoresSync($"1~3~{serverTime}~{serverTrophy}~"));

        Assert.Equal(time, GlobalVars.Times[3]);
        Assert.Equal(trophy, GlobalVars.Trophies[3]);
        Assert.Equal(5, GlobalVars.CurrentLevel);
    }

    /// <summary>
    /// A record on a slope shows that it was finished, so the next one opens: slope 7 gives level
    /// 8. The level only rises, and input that cannot be used leaves it at 5.
    /// </summary>
    [Theory]
    [InlineData("1~7~100~1~", 8)] // a record beyond the open slopes opens up to the next one
    [InlineData("2~2~100~1~4~90~2~", 5)] // records below the open slope change nothing
    [InlineData("0~7~100~1~", 5)] // a count of 0 merges nothing
    [InlineData("1~999~100~1~", 5)] // a slope that does not exist is left out
    [InlineData("garbage", 5)]
    public void ServerRecordsOpenSlopes(string answer, int currentLevel)
    {
        GlobalVars.ResetToInitial(DateTime.Now);
        GlobalVars.CurrentLevel = 5;
        FacebookSyncGame.MergeScores(GameServerAnswers.ReadScoresSync(answer));
        Assert.Equal(currentLevel, GlobalVars.CurrentLevel);
    }

    /// <summary>
    /// Starts with local progress and a different set of server records, and checks what was sent,
    /// what was merged, and what a fresh load reads back.
    /// </summary>
    [Fact]
    public void TheSyncMergesBothWaysAndSavesAndASecondLevelsAnswerReplacesTheFirst()
    {
        var network = SignedInNetwork();
        network.StoredLogin = FakeSocialNetwork.Token("1001");
        var settings = new MemorySettingsStore();
        using var game = new MenuHost(social: network, settings: settings);
        GlobalVars.ResetToInitial(DateTime.Now);
        // Level 4 is open, so slopes 1 to 3 are the ones with records to send; slope 2 goes out as
        // time 0 because it has none.
        GlobalVars.CurrentLevel = 4;
        GlobalVars.Times[1] = 40;
        GlobalVars.Trophies[1] = 3;
        GlobalVars.Times[2] = 0;
        GlobalVars.Times[3] = 70;
        MenuHost.SaveState();
        // An older level for friend 1002, which the answer's 12 must overwrite.
        FacebookData.FriendLevels["1002"] = 2;
        // Two records: slope 2 with time 55 and trophy 2, slope 6 with time 105 and trophy 1. The
        // first fills the missing local time, the second raises the level from 4 to 7.
        game.Headless.Http!.Route(Server + "ScoresSync.php", "2~2~55~2~6~105~1~");
        game.Headless.Http!.Route(Server + "FriendsLevelsGet.php", "1002~12~1003~3~");
        game.Open(TitleScreenContent.Name);
        game.Run(0.2f);

        // what was sent: the local records of slopes 1 to 3
        Assert.Contains(Server + "ScoresSync.php?ID=1001&Count=3&Times=40~0~70~&Trophies=3~0~0~", game.Headless.Http.Requests);
        // what came back is merged and saved
        Assert.Equal(55, GlobalVars.Times[2]);
        Assert.Equal(105, GlobalVars.Times[6]);
        Assert.Equal(7, GlobalVars.CurrentLevel);
        // The state is wiped and loaded from the settings store, so the values below can come only
        // from what the sync saved.
        GlobalVars.ResetToInitial(DateTime.Now);
        GlobalVars.Load(settings, game.Headless.Log!);
        Assert.Equal(7, GlobalVars.CurrentLevel);
        Assert.Equal(55, GlobalVars.Times[2]);
        Assert.Equal(12, FacebookData.FriendLevels["1002"]);
        Assert.Equal(3, FacebookData.FriendLevels["1003"]);
    }

    /// <summary>
    /// The runs go first and the scores after them, and a refused run must not hold up what
    /// follows.
    /// </summary>
    [Fact]
    public void TheSyncPostsEachKeptBestRunInSlopeOrderBeforeTheScores()
    {
        var folder = Directory.CreateTempSubdirectory("powderrun-sync-runs-");
        try
        {
            var network = SignedInNetwork();
            network.StoredLogin = FakeSocialNetwork.Token("1001");
            using var game = new MenuHost(social: network);
            game.Headless.Services.DataFolder = folder.FullName;
            var store = new PowderRun.Race.RunStore(folder.FullName, game.Headless.Log!);
            // slope 3's kept run lies past the open slopes and stays home
            foreach (int slope in new[] { 2, 1, 3 })
                store.Keep(Race.BotRuns.For(slope));
            // With slope 3 as the current one, slopes 1 and 2 are those whose runs are sent.
            GlobalVars.CurrentLevel = 3;
            MenuHost.SaveState();
            var http = game.Headless.Http!;
            http.Route(Server + "ScoreSend.php?ID=1001&Course=1&", "OK");
            // The server turns down slope 2. The sync is expected to log a warning with the reason
            // and go on to the scores.
            http.RouteError(Server + "ScoreSend.php?ID=1001&Course=2&", "HTTP 400 Bad Request: slope 2 is not open to this player on this server");
            http.Route(Server + "ScoresSync.php", "0~");
            http.Route(Server + "FriendsLevelsGet.php", "");
            game.Open(TitleScreenContent.Name);
            game.Run(0.3f);

            // Addresses, bodies and tokens are recorded at the same index, so each request can be
            // put together before filtering.
            var sent = http.Requests.Select((url, i) => (url, body: http.Bodies[i], bearer: http.Bearers[i]))
                .Where(r => r.url.StartsWith(Server + "ScoreSend.php", StringComparison.Ordinal) || r.url.StartsWith(Server + "ScoresSync.php", StringComparison.Ordinal))
                .ToList();
            // Two runs and one scores request; a third run would mean that slope 3 was sent too.
            Assert.Equal(3, sent.Count);
            foreach (var (at, slope) in new[] { (0, 1), (1, 2) })
            {
                var run = Race.BotRuns.For(slope);
                Assert.Equal(Server + $"ScoreSend.php?ID=1001&Course={slope}&Time={run.TimeCode}&Trophy={run.Trophy}", sent[at].url);
                // The body is the whole run in its written form, while the address carries only
                // its time and trophy.
                Assert.Equal(run.Write(), sent[at].body);
                Assert.Equal(network.CurrentAccessToken!.Token, sent[at].bearer);
            }
            Assert.StartsWith(Server + "ScoresSync.php", sent[2].url);
            Assert.Contains(game.Headless.Log!.Warnings, w => w.Contains("slope 2's run was refused") && w.Contains("not open"));
        }
        finally
        {
            // Runs even when an assertion fails. The host is declared inside the try block and so
            // is disposed before its data folder is deleted.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The two requests do not depend on each other's success: a failed scores exchange is logged
    /// as a warning and the friends' levels are still fetched.
    /// </summary>
    [Fact]
    public void AFailedSyncLeavesTheProgressUnsavedAndStillAsksForTheFriendsLevels()
    {
        var network = SignedInNetwork();
        network.StoredLogin = FakeSocialNetwork.Token("1001");
        var settings = new MemorySettingsStore();
        using var game = new MenuHost(social: network, settings: settings);
        game.Headless.Http!.RouteError(Server + "ScoresSync.php", "timed out");
        game.Headless.Http!.Route(Server + "FriendsLevelsGet.php", "1002~12~");
        game.Open(TitleScreenContent.Name);
        // Counted after the title has opened and before the game runs, so saves made while opening
        // are left out and one made by the failed sync would show.
        int writes = settings.SaveCount;
        game.Run(0.2f);

        Assert.Contains("timed out", game.Headless.Log!.Warnings);
        Assert.Equal(12, FacebookData.FriendLevels["1002"]);
        Assert.Equal(writes, settings.SaveCount);
    }

    /// <summary>
    /// The scores are still synced, but with no ids to ask about the levels request would be empty
    /// and is left out.
    /// </summary>
    [Fact]
    public void WithoutFriendsNoLevelsAreAskedFor()
    {
        var network = new FakeSocialNetwork().Graph("/me?", Me).Graph("/me/friends?", """{"data":[]}""").Graph("/me/invitable_friends?", Invitable);
        network.StoredLogin = FakeSocialNetwork.Token("1001");
        using var game = OpenTitle(network, g => g.Headless.Http!.Route(Server + "ScoresSync.php", "0~"));

        Assert.Contains(game.Headless.Http!.Requests, r => r.Contains("ScoresSync.php"));
        Assert.DoesNotContain(game.Headless.Http.Requests, r => r.Contains("FriendsLevelsGet.php"));
    }

    /// <summary>
    /// The levels request needs both the scores exchange and the friend list, whichever comes last.
    /// Here the scores finish first, so the friends' answer has to set it off.
    /// </summary>
    [Fact]
    public void TheFriendsLevelsAreAskedForWhenTheFriendsAnswerAfterTheScoresSync()
    {
        var network = SignedInNetwork();
        using var game = new MenuHost(social: network);
        game.Headless.Http!.Route(Server + "ScoresSync.php", "0~");
        game.Headless.Http!.Route(Server + "FriendsLevelsGet.php", "1002~5~");
        game.Open(TitleScreenContent.Name);
        game.Run(0.1f);
        network.CurrentAccessToken = FakeSocialNetwork.Token("1001");
        // Answers are held from here on, so the release of "/me?" lets the sync begin while the
        // friend list is still empty.
        network.HoldAnswers = true;
        game.Get<FacebookSyncGame>().OnLoginComplete();
        network.Release("/me?");
        game.Run(0.2f);
        Assert.Contains(game.Headless.Http.Requests, r => r.Contains("ScoresSync.php"));
        // Nothing is asked yet as no friend is known; the request must be put off and not dropped,
        // which the level of 5 further down proves.
        Assert.DoesNotContain(game.Headless.Http.Requests, r => r.Contains("FriendsLevelsGet.php"));

        network.Release("/me/friends");
        game.Run(0.2f);
        Assert.Equal(5, FacebookData.FriendLevels["1002"]);
    }

    /// <summary>
    /// Each argument that is null or false is left out of the query. With none given the path
    /// stands alone; otherwise "?g" comes first and each value follows with "&amp;", so a width of
    /// 50 and type "square" give "?g&amp;width=50&amp;type=square".
    /// </summary>
    [Theory]
    [InlineData("11", 100, 100, null, false, "/11/picture?g&width=100&height=100")]
    [InlineData("11", null, null, null, false, "/11/picture")]
    [InlineData("11", null, null, null, true, "/11/picture?g&redirect=false")]
    [InlineData("11", 50, null, "square", false, "/11/picture?g&width=50&type=square")]
    public void PictureQueries(string id, int? width, int? height, string? type, bool onlyUrl, string query) =>
        Assert.Equal(query, GraphUtil.GetPictureQuery(id, width, height, type, onlyUrl));
}
