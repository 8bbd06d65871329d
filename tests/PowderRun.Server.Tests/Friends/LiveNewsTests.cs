/*
 * Checks the GET /events stream by acting as one player and reading what arrives on another's open
 * stream. A NewsListener has to be open before the action whose news it should catch, and its
 * events are then taken in order with NextAsync. Other tests cover the life of a stream: the token
 * it needs, its keep-alive comments, its end, and how many one player may hold. Time on the server
 * moves only through server.Clock, while the short Task.Delay calls are real time that lets a line
 * cross the connection.
 */
namespace PowderRun.Server.Tests.Friends;

public sealed class LiveNewsTests
{
    /// <summary>
    /// Null sends no Authorization header, and "garbage" sends a bearer value that is no token.
    /// Both must get the same 401 with a Bearer challenge.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("garbage")]
    public async Task TheStreamNeedsAnAccessToken(string? token)
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var request = new HttpRequestMessage(HttpMethod.Get, "events");
        if (token is not null)
        {
            request.Headers.Authorization = new("Bearer", token);
        }

        // This call reads the whole body before it returns. That works for a refusal, which ends,
        // but an accepted stream would keep it waiting.
        using var response = await server.Client.SendAsync(request);

        Assert.Equal(401, (int)response.StatusCode);
        Assert.Contains("Bearer", response.Headers.WwwAuthenticate.ToString());
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task ARequestAndItsAcceptanceReachTheOtherPlayersStream(StoreKind store)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        // Both streams open before the invite, so Ann's can also show that her own request is not
        // sent back to her.
        await using var annNews = await NewsListener.OpenAsync(server.BaseAddress, ann.AccessToken);
        await using var benNews = await NewsListener.OpenAsync(server.BaseAddress, ben.AccessToken);

        await ann.PostAsync("graph/me/invites", Befriend.Invite(ben.Id));

        var asked = await benNews.NextAsync();
        Assert.Equal("friend-request", asked.Name);
        Assert.False(string.IsNullOrEmpty(asked.Id));
        Assert.Equal((ann.Id, "Ann"), (asked.Text("from"), asked.Text("name")));
        // Single also fails on a second entry, so one invite must leave exactly one request.
        var listed = (await ben.GraphAsync("graph/me/friendrequests")).GetProperty("data").EnumerateArray().Single();
        // The event carries the same id as the list, so a request can be answered straight from
        // the event, as is done below.
        Assert.Equal(asked.Text("request"), listed.GetProperty("id").GetString());
        Assert.Equal((ann.Id, "Ann"), (listed.GetProperty("from").GetProperty("id").GetString(), listed.GetProperty("from").GetProperty("name").GetString()));
        Assert.True(annNews.Quiet);

        await ben.PostAsync("graph/me/friendrequests/" + asked.Text("request"), new Dictionary<string, string> { ["answer"] = "accept" });

        var accepted = await annNews.NextAsync();
        Assert.Equal("friend-accepted", accepted.Name);
        Assert.Equal((ben.Id, "Ben"), (accepted.Text("from"), accepted.Text("name")));
        Assert.NotEqual(asked.Id, accepted.Id);
        Assert.Equal([ann.Id], await ben.IdsAsync("graph/me/friends"));
        Assert.Empty((await ben.GraphAsync("graph/me/friendrequests")).GetProperty("data").EnumerateArray());
    }

    [Fact]
    public async Task TheStreamKeepsAliveEveryFifteenSecondsAndEndsWithItsToken()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        await using var news = await NewsListener.OpenAsync(server.BaseAddress, ann.AccessToken);
        // OpenAsync has already waited for the first comment line, so the count starts at 1.
        Assert.Equal(1, news.Comments);

        // Fourteen seconds is one short of the interval. The real delay gives a comment sent too
        // early time to arrive and fail the next check.
        server.Clock.Advance(TimeSpan.FromSeconds(14));
        await Task.Delay(100);
        Assert.Equal(1, news.Comments);
        // 14 + 1 makes the full 15 seconds, so the second comment is due; another 15 bring the
        // third.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await news.WaitForCommentsAsync(2);
        server.Clock.Advance(TimeSpan.FromSeconds(15));
        await news.WaitForCommentsAsync(3);
        Assert.False(news.Ended);

        // the game opens a new stream with its renewed token
        server.Clock.Advance(TimeSpan.FromHours(1));
        // The clock now stands an hour and 30 seconds after the start, past the life of the token
        // that opened the stream.
        await news.WaitForEndAsync();
    }

    [Fact]
    public async Task AStreamBeyondFourForOnePlayerClosesTheOldest()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        var streams = new List<NewsListener>();
        try
        {
            // Five streams are opened for Ben, one more than he may hold, so the fifth makes the
            // server close streams[0].
            for (var i = 0; i < 5; i++)
            {
                streams.Add(await NewsListener.OpenAsync(server.BaseAddress, ben.AccessToken));
            }

            // Waiting for the end first makes sure the limit has taken effect before any news is
            // sent.
            await streams[0].WaitForEndAsync();
            await ann.PostAsync("graph/me/invites", Befriend.Invite(ben.Id));
            // The four that remain each get their own copy of the event; news is not shared out
            // among them.
            foreach (var open in streams.Skip(1))
            {
                Assert.Equal("friend-request", (await open.NextAsync()).Name);
            }
        }
        finally
        {
            // The list is disposed here so that streams already open are closed even when a later
            // one fails to open.
            foreach (var stream in streams)
            {
                await stream.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task AskingAFriendForATryReachesTheirStreamAndNotifications()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        // The pairing comes before the stream opens, so its own news is not in the way of the
        // event awaited below.
        await Befriend.PairAsync(ann, ben);
        await using var benNews = await NewsListener.OpenAsync(server.BaseAddress, ben.AccessToken);

        await ann.PostAsync("graph/me/apprequests", new Dictionary<string, string>
        {
            ["to"] = ben.Id, ["data"] = "ask", ["title"] = "A try, please", ["message"] = "Ann would like a try.",
        });

        var asked = await benNews.NextAsync();
        Assert.Equal("gift", asked.Name);
        // Text turns a JSON true into "True" with a capital letter, hence the spelling expected
        // here.
        Assert.Equal((ann.Id, "Ann", "True"), (asked.Text("from"), asked.Text("name"), asked.Text("ask")));
        Assert.Contains("<strong>Ann</strong> asks you for a try.", (await ben.Browser.OpenAsync("notifications")).Body);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AGiftIsNewsForTheFriendWhoGetsItAndNamesTheGiftToOpen(StoreKind store)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        await Befriend.PairAsync(ann, ben);
        await using var benNews = await NewsListener.OpenAsync(server.BaseAddress, ben.AccessToken);

        Assert.Equal($"1~{ben.Id}", await server.OkAsync(Paths.SendToAll(ann.Id, ben.Id)));
        Assert.Equal("1", await server.OkAsync(Paths.SendExtra(ann.Id, ben.Id, 2)));

        // The list is read once, after both sends, so it must already hold the gifts that the two
        // events name.
        var gifts = await server.OkAsync(Paths.Gifts(ben.Id));
        // The words only count the two sends: both arrive as "gift" events, told apart by their
        // gift id.
        foreach (var _ in new[] { "try", "extra" })
        {
            var gift = await benNews.NextAsync();
            Assert.Equal(("gift", ann.Id, "Ann"), (gift.Name, gift.Text("from"), gift.Text("name")));
            // For gift 7 from player 12 this looks for "(ID=7)(From=12)" in the list.
            Assert.Contains($"(ID={gift.Text("gift")})(From={ann.Id})", gifts);
        }
        // a send that makes nothing tells nobody anything
        Assert.Equal("0", await server.OkAsync(Paths.SendToAll(ann.Id, ben.Id)));
        // Quiet sees only what has arrived by now, so a wrongly sent event needs a moment to show
        // up.
        await Task.Delay(200);
        Assert.True(benNews.Quiet);
    }
}
