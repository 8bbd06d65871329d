/*
 * Checks that friend requests, their answers and gifts travel between two signed-in players over
 * open event streams within a time limit. ServersAsync supplies the servers: Al always uses A and
 * Bea uses B, which are the same object in the single-server case, so the PostgreSQL case shows
 * news crossing from one server to the other. Bea's side moves only while GameSession runs frames,
 * whereas Al's is waited for by blocking in Done and NextNews. DisposeAsync clears up what
 * ServersAsync registered in the fields, even when a test fails midway.
 */
using System.Diagnostics;
using Npgsql;
using PowderRun.Content;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.EndToEnd.Tests;

/// <summary>
/// Two players live: Bea in the game, Al in a second client made of the same network parts the game uses
/// (its sign-in and its event stream), on one server or on two servers sharing one PostgreSQL.
/// </summary>
public sealed class LiveFriendsTests : IAsyncDisposable
{
    /// <summary>
    /// Serves both as the longest wait and as the bound on the measured time for each piece of
    /// news.
    /// </summary>
    private static readonly TimeSpan Live = TimeSpan.FromSeconds(2);

    private readonly string _root = Directory.CreateTempSubdirectory("powderrun-e2e-live-").FullName;
    private readonly List<FriendsServer> _servers = [];
    /// <summary>
    /// Stays null on the single-server path, which tells DisposeAsync that there is no schema to
    /// drop.
    /// </summary>
    private string? _schema;

    /// <summary>
    /// Keeps Al's refresh token in memory only, so his sign-in doesn't touch the settings file in
    /// which Bea's game saves hers.
    /// </summary>
    private sealed class KeptHere : IRefreshTokenStore
    {
        public string? Kept;
        public string? Load() => Kept;
        public void Store(string? refreshToken) => Kept = refreshToken;
    }

    private async Task<(FriendsServer A, FriendsServer B)> ServersAsync(bool twoOnPostgres)
    {
        if (!twoOnPostgres)
        {
            var one = await FriendsServer.StartAsync(seedDemo: false);
            _servers.Add(one);
            // The same server is returned twice but listed once, so it is disposed once.
            return (one, one);
        }
        string baseText = Environment.GetEnvironmentVariable("POWDERRUN_TEST_PG")
            ?? throw new InvalidOperationException("POWDERRUN_TEST_PG names the test PostgreSQL");
        // A schema name can't be passed as a parameter, so it goes into the SQL as text. The "N"
        // format gives 32 hex digits without hyphens, and the prefix makes it start with a letter,
        // so it needs no quoting.
        _schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseText))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {_schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // With the schema as search path, unqualified table names of both servers resolve there,
        // apart from other runs on the same database.
        string shared = new NpgsqlConnectionStringBuilder(baseText) { SearchPath = _schema }.ConnectionString;
        var a = await FriendsServer.StartAsync(seedDemo: false, postgres: shared);
        // Listed before the second server starts, so a failure there still gets this one disposed.
        _servers.Add(a);
        var b = await FriendsServer.StartAsync(seedDemo: false, postgres: shared);
        _servers.Add(b);
        return (a, b);
    }

    public async ValueTask DisposeAsync()
    {
        // The servers go first, since they work in the schema and would otherwise lose their
        // tables while running.
        foreach (var server in _servers)
            await server.DisposeAsync();
        if (_schema is not null)
        {
            await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable("POWDERRUN_TEST_PG"));
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Blocks until the answer is in, for at most 30 seconds. It checks only that the request
    /// finished, not that it succeeded, so callers test the outcome themselves.
    /// </summary>
    private static SocialResult Done(SocialResult result)
    {
        Assert.True(SpinWait.SpinUntil(() => result.IsDone, TimeSpan.FromSeconds(30)), "the network never answered");
        return result;
    }

    /// <summary>
    /// Polls the stream until an item of the wanted kind arrives, or returns null when time is up.
    /// Items of other kinds taken on the way are dropped and can't be found by a later call.
    /// </summary>
    private static NewsItem? NextNews(ILiveNews news, string kind, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            while (news.TryTake(out var item))
            {
                if (item.Kind == kind)
                    return item;
            }
            Thread.Sleep(10);
        }
        return null;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ARequestItsAnswerAndAGiftReachTheOtherPlayerWithinTwoSecondsWithoutARestart(bool twoServersOnPostgres)
    {
        var (serverA, serverB) = await ServersAsync(twoServersOnPostgres);

        // Bea signs in in the game
        var beaBrowser = new ScriptedBrowser(serverB.Address, ScriptedBrowser.NewPlayer("Bea", "bea"));
        using var game = new GameSession(Path.Combine(_root, "bea"), serverB.Address, beaBrowser).OnTitle();
        var title = game.Headless.FindComponent<TitleScreen>()!;
        Assert.True(game.RunUntil(() => title.FacebookConnectButton!.ActiveSelf));
        title.BUTTON_CLICK_FacebookConnect();
        // Waiting for the stream as well matters: the time limits below would mean little if Bea's
        // connection were still being set up.
        Assert.True(game.RunUntil(() => GlobalVars.FacebookID != "" && game.News.IsConnected), beaBrowser.Failure?.ToString() ?? game.LogText);
        string bea = GlobalVars.FacebookID;

        // Al signs in with his own client and keeps his own stream open
        var alBrowser = new ScriptedBrowser(serverA.Address, ScriptedBrowser.NewPlayer("Al", "alvin"));
        using var al = new FriendsNetwork(new FriendsNetworkSettings { Issuer = serverA.Address.AbsoluteUri }, alBrowser, new MemoryLog(), new KeptHere());
        Done(al.Initialize());
        Done(al.LogInWithReadPermissions(["public_profile"]));
        Assert.True(al.IsLoggedIn, alBrowser.Failure?.ToString());
        string alId = al.CurrentAccessToken!.UserId;
        using var alNews = new LiveNewsStream(new Uri(serverA.Address, "events"), () => al.CurrentAccessToken?.Token, new MemoryLog()).Start();
        Assert.True(SpinWait.SpinUntil(() => alNews.IsConnected, TimeSpan.FromSeconds(10)));

        // Al finds Bea by name and asks to be friends: her game shows it, no restart
        var found = Done(al.GraphQuery("/players?name=Be"));
        Assert.Contains(bea, found.RawText);
        Done(al.GraphQuery("/me/invites", GraphMethod.Post, new Dictionary<string, string>
        {
            ["to"] = bea, ["link"] = serverA.Address + "feed", ["title"] = FBShare.InviteTitle, ["description"] = FBShare.InviteDescription, ["picture"] = "",
        }));
        // Started after the invite was answered, so it measures the news on its way to Bea and not
        // Al's own request.
        var sent = Stopwatch.StartNew();
        Assert.True(game.RunUntil(() => FriendNews.Requests.Any(r => r.FromId == alId), Live.TotalSeconds), game.LogText);
        Assert.True(sent.Elapsed < Live, $"the request took {sent.Elapsed}");
        game.RunFor(0.1);
        Assert.Equal(NewsText.FriendRequest("Al"), game.Headless.FindComponent<NewsBanner>()!.Shown);

        // she accepts on her friends screen; Al's stream says so, and he is among her friends
        game.Host.Screens.Load(FriendsScreen.Name);
        Assert.True(game.RunUntil(() => game.Headless.FindComponent<UI_Friends>()?.People.Any(p => p.Id == alId) == true, 5), game.LogText);
        var screen = game.Headless.FindComponent<UI_Friends>()!;
        screen.Answer(FriendNews.Requests.First(r => r.FromId == alId), accept: true);
        var answered = Stopwatch.StartNew();
        // No game frame runs while this waits, so the acceptance has to reach the server without
        // the help of further frames.
        var accepted = NextNews(alNews, "friend-accepted", Live);
        Assert.NotNull(accepted);
        Assert.Contains(bea, accepted!.Data);
        Assert.True(game.RunUntil(() => FriendList.Ids().Contains(alId), 5), game.LogText);
        // Covers two waits in a row, Al's news and Bea's refreshed friend list, hence one second
        // more than a single step gets.
        Assert.True(answered.Elapsed < Live + TimeSpan.FromSeconds(1), $"the answer took {answered.Elapsed}");

        // a try from Al moves Bea's badge at once
        game.Host.Screens.Load(SelectScreen.Name);
        Assert.True(game.RunUntil(() => game.Headless.Find("Select/Top/Gifts")?.GetComponent<UI_GiftButton>() is not null, 5));
        var badge = game.Headless.Find("Select/Top/Gifts")!.GetComponent<UI_GiftButton>()!;
        game.RunFor(0.3);
        // A new account can already hold a welcome gift, so the badge is compared with this count
        // and not a fixed number: from 1 it has to go to "2".
        int before = GlobalVars.GiftCount;
        Assert.Equal("1", serverA.Get(GameServerRequests.SendTry(serverA.Address.AbsoluteUri, alId, bea), al.CurrentAccessToken!.Token));
        var given = Stopwatch.StartNew();
        Assert.True(game.RunUntil(() => badge.GiftCount.Value == (before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
            && badge.GiftCounter.ActiveSelf, Live.TotalSeconds), game.LogText);
        Assert.True(given.Elapsed < Live, $"the gift took {given.Elapsed}");
    }
}
