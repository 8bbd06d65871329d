/*
 * Sends malformed or out-of-range requests to a running server and checks that each is refused
 * with 400 and leaves the stored data alone. The list of URLs feeds one theory, which seeds
 * records and a gift, snapshots what the read endpoints answer, sends one bad URL and compares a
 * second snapshot with the first. Two smaller tests check that a valid send still works after
 * several refusals, and that an unknown page gives 404 instead.
 */
using System.Net;

namespace PowderRun.Server.Tests;

public class BadRequestTests
{
    private const string G = Paths.Game;
    /// <summary>
    /// Holds sender 11 and receiver 22 already, so the gift rows append only lives and extras; the
    /// row for a gift to oneself swaps the receiver's id for 11.
    /// </summary>
    private const string Send = "ForGames/FloeGlider/SendGift.php?ID=11&ToID=22";

    /// <summary>
    /// Rows mostly spoil one value of an otherwise good request, so a missing 400 points at the
    /// check that let it through. Many sit just past a limit: slopes 0 and 251 around 1 to 250,
    /// lists of 5001 items, 2147483648 as int.MaxValue plus one and 9223372036854775808 as
    /// long.MaxValue plus one. Time=160 fails because the last two digits are seconds and 60 is too
    /// many. Times=48~~105~ does have the three items that Count=3 promises, but the middle one is
    /// empty. Each URL is wrapped in an array because theory data is a row of arguments.
    /// </summary>
    public static IEnumerable<object?[]> BadRequests =>
    new[]
    {
        // ids
        G + "ScoreSend.php?Course=2&Time=100&Trophy=3",
        G + "ScoreSend.php?ID=&Course=2&Time=100&Trophy=3",
        G + "ScoreSend.php?ID=1a&Course=2&Time=100&Trophy=3",
        G + "ScoreSend.php?ID=-11&Course=2&Time=100&Trophy=3",
        G + "ScoreSend.php?ID=123456789012345678901&Course=2&Time=100&Trophy=3",
        G + "ScoreSend.php?ID=11&ID=22&Course=2&Time=100&Trophy=3",
        G + "ScoreSend.php?ID=11'%3B%20DROP%20TABLE%20scores%3B--&Course=2&Time=100&Trophy=3",
        G + "ScoreSend.php?ID=0011&Course=2&Time=100&Trophy=3",
        G + "FriendsLevelScoresRankedGet.php?ID=11&Course=2&FriendsList='022'~",
        G + "GetGiftCount.php?ID=",
        G + "GetGifts.php?ID=x",
        // slopes
        G + "ScoreSend.php?ID=11&Course=0&Time=100&Trophy=3",
        G + "ScoreSend.php?ID=11&Course=251&Time=100&Trophy=3",
        G + "ScoreSend.php?ID=11&Course=two&Time=100&Trophy=3",
        G + "FriendsLevelScoresRankedGet.php?ID=11&Course=0&FriendsList='22'~",
        // time codes and trophy codes
        G + "ScoreSend.php?ID=11&Course=2&Time=160&Trophy=3",
        G + "ScoreSend.php?ID=11&Course=2&Time=-5&Trophy=3",
        G + "ScoreSend.php?ID=11&Course=2&Time=1.5&Trophy=3",
        G + "ScoreSend.php?ID=11&Course=2&Time=99999999999&Trophy=3",
        G + "ScoreSend.php?ID=11&Course=2&Time=100&Trophy=4",
        G + "ScoreSend.php?ID=11&Course=2&Time=100",
        // times no run can reach
        G + "ScoreSend.php?ID=11&Course=2&Time=1&Trophy=3",
        G + "ScoreSend.php?ID=11&Course=250&Time=15&Trophy=3",
        G + "ScoresSync.php?ID=11&Count=2&Times=48~3~&Trophies=3~2~",
        // counts that do not match their lists
        G + "ScoresSync.php?ID=11&Count=3&Times=48~105~&Trophies=3~2~",
        G + "ScoresSync.php?ID=11&Count=2&Times=48~105~&Trophies=3~2~1~",
        G + "ScoresSync.php?ID=11&Count=251&Times=&Trophies=",
        G + "ScoresSync.php?ID=11&Count=-1&Times=&Trophies=",
        G + "ScoresSync.php?ID=11&Count=2&Times=48~160~&Trophies=3~2~",
        G + "ScoresSync.php?ID=11&Count=2&Times=48~105~&Trophies=3~7~",
        G + "ScoresSync.php?ID=11&Count=3&Times=48~~105~&Trophies=3~2~1~",
        G + "FriendsLevelsGet.php?&Count=2&Friends=22~33~44~",
        G + "FriendsLevelsGet.php?&Count=2&Friends=22~x3~",
        G + "FriendsLevelsGet.php?&Count=5001&Friends=" + string.Concat(Enumerable.Repeat("22~", 5001)),
        // lists out of form
        G + "FriendsLevelScoresRankedGet.php?ID=11&Course=2&FriendsList=22~33~",
        G + "FriendsLevelScoresRankedGet.php?ID=11&Course=2&FriendsList='22'~'3'3'~",
        G + "FriendsLevelScoresRankedGet.php?ID=11&Course=2&FriendsList='22'%20OR%20'1'='1'",
        G + "FriendsLevelScoresRankedGet.php?ID=11&Course=2&FriendsList=" + string.Concat(Enumerable.Range(0, 5001).Select(i => $"'{i}'~")),
        G + "SendGiftsToFriends.php?ID=11&FriendsList='22'~''",
        G + "SendGiftsToFriends.php?ID=11&FriendsList='22'~'11'",
        // gifts
        G + "OpenGift.php?ID=0",
        G + "OpenGift.php?ID=abc",
        G + "OpenGift.php?ID=2147483648",
        G + "OpenGift.php?ID=22&Gift=0",
        G + "OpenGift.php?ID=22&Gift=017",
        G + "OpenGift.php?ID=22&Gift=9223372036854775808",
        Send.Replace("ToID=22", "ToID=11") + "&Lives=1&ExtraID=0&ExtraCount=0",
        Send + "&Lives=2&ExtraID=0&ExtraCount=0",
        Send + "&Lives=0&ExtraID=0&ExtraCount=0",
        Send + "&Lives=1&ExtraID=1&ExtraCount=1",
        Send + "&Lives=0&ExtraID=3&ExtraCount=1",
        Send + "&Lives=0&ExtraID=1&ExtraCount=0",
        Send + "&Lives=1&ExtraID=0",
    }.Select(url => new object?[] { url });

    [Theory, SqliteStore(nameof(BadRequests)), PostgresStore(nameof(BadRequests))]
    public async Task ABadRequestGets400WithAReasonAndChangesNothing(StoreKind store, string pathAndQuery)
    {
        await using var server = await RunningServer.StartAsync(store);
        // The seeds give the snapshot something to lose: friendships, a record for 11 on slope 1,
        // one for 22 on slope 2, and a gift. They must all be in before the first snapshot, or
        // they would show up as a change.
        await Friends.Befriend.KnownPlayersAsync(server, "11", "22", "33");
        await server.OkAsync(Paths.ScoresSync("11", 1, "48~", "3~"));
        await server.OkAsync(Paths.ScoreSend("22", 2, 100, 2));
        await server.OkAsync(Paths.SendTry("22", "11"));
        var before = await SnapshotAsync(server);

        var answer = await server.GetAsync(pathAndQuery);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        // The reason must be a single line of 8 to 200 characters, so an empty body or a stack
        // trace fails here.
        Assert.Matches(@"^[^\r\n]{8,200}$", answer.Body);
        Assert.Equal(before, await SnapshotAsync(server));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task TheServerKeepsServingAfterBadRequests(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        // The first ten rows are all bad ids. Their answers are not checked here, since the theory
        // above does that; only the valid send afterwards counts.
        foreach (var row in BadRequests.Take(10))
        {
            await server.GetAsync((string)row[0]!);
        }
        Assert.Equal("OK", await server.OkAsync(Paths.ScoreSend("11", 2, 100, 2)));
    }

    [Fact]
    public async Task AnUnknownPathIsNotFound()
    {
        await using var server = await RunningServer.StartAsync(StoreKind.Sqlite);
        // The prefix and the id are good, so the page name alone decides the answer.
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(G + "Nothing.php?ID=11")).Status);
    }

    // everything the requests above could have touched, read back through the endpoints
    private static async Task<string> SnapshotAsync(RunningServer server)
    {
        var reads = new List<string>();
        // These are the two slopes the seeds wrote to, read as player 11 sees them beside 22 and
        // 33.
        foreach (var slope in new[] { 1, 2 })
        {
            reads.Add(await server.OkAsync(Paths.Ranked("11", slope, "22", "33")));
        }
        // Player 44 is not seeded but is named in one of the bad friend lists, so a level stored
        // for him by mistake would show.
        reads.Add(await server.OkAsync(Paths.FriendsLevels("11", "22", "33", "44")));
        foreach (var id in new[] { "11", "22", "33" })
        {
            reads.Add(await server.OkAsync(Paths.Gifts(id)));
        }
        return string.Join(" | ", reads);
    }
}
