/*
 * Checks sending, listing, counting and opening of gifts through the server's HTTP paths, on both
 * stores. Each test starts a server, makes accounts and friendships with Befriend, and then works
 * only through requests built by Paths, so what is checked is the text the game would receive.
 * Friendships have to exist before a gift is sent, because a gift to a stranger is answered with
 * 400. Tests about allowances move the server's own clock instead of waiting, and two tests send
 * the same request many times at once to show that it takes effect once.
 */
using System.Net;
using System.Text.RegularExpressions;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests;

public class GiftTests
{
    // a, b and d are players; a is friends with b and d; c is friends with nobody
    private static async Task<Dictionary<string, string>> CircleAsync(RunningServer server)
    {
        // Maps the letters used in the tests to the real account ids, which are known only once
        // the server has made the accounts.
        var players = new Dictionary<string, string>();
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            players[name] = (await Befriend.QuickAccountsAsync(server, 1))[0];
        }
        await Befriend.FriendsAsync(server, players["a"], players["b"]);
        await Befriend.FriendsAsync(server, players["a"], players["d"]);
        return players;
    }

    /// <summary>
    /// Turns the letters in an expected answer into account ids. The word boundaries make it match
    /// a letter standing alone, so in 2~b~d both letters are replaced and the count and the
    /// separators stay.
    /// </summary>
    private static string Named(string text, Dictionary<string, string> players) =>
        Regex.Replace(text, @"\b[abcd]\b", m => players[m.Value]);

    public static TheoryData<string, string, string> Rules => new()
    {
        // why; the requests with what each answers; the gifts waiting afterwards
        { "a stranger in the list is refused whole", "all a b c = 400", "b0 c0" },
        { "an id without an account is refused", "all a b 999999 = 400", "b0" },
        { "one try to a stranger is refused", "try a c = 400", "c0" },
        { "an extra to a stranger is refused", "extra a c = 400", "c0" },
        { "a stranger cannot give a try either", "try c a = 400", "a0" },
        { "a new player sends on the first day", "try a b = 1", "b1" },
        { "send to all answers the friends it gave a try", "all a b d = 2~b~d", "b1 d1" },
        { "send to all passes over a friend the window gave a try", "try a b = 1; all a b d = 1~d", "b1 d1" },
        { "the window finds a try already sent to all", "all a b d = 2~b~d; try a b = 0", "b1 d1" },
        { "the background's second round gives nothing", "all a b d = 2~b~d; all a b d = 0", "b1 d1" },
        { "an extra has an allowance of its own", "try a b = 1; extra a b = 1; extra a b = 0", "b2" },
        { "a friend sends back", "try a b = 1; try b a = 1", "a1 b1" },
    };

    /// <summary>
    /// Each row of Rules runs once per store, on a fresh server. Steps are separated by a semicolon
    /// and a space, and each has the form request = answer. The row "try a b = 1; try b a = 1" with
    /// "a1 b1" sends two requests, expects 1 from both, and then expects one gift waiting for each
    /// player.
    /// </summary>
    [Theory, SqliteStore(nameof(Rules)), PostgresStore(nameof(Rules))]
    public async Task GiftsGoOnlyToFriendsOncePerAllowanceAndAnswerWhatWasMade(StoreKind store, string why, string steps, string waiting)
    {
        await using var server = await RunningServer.StartAsync(store);
        var players = await CircleAsync(server);

        foreach (var step in steps.Split("; "))
        {
            // For "all a b d = 2~b~d" the request becomes the words all, a, b and d, and the
            // expected answer is 2~b~d.
            var (request, expected) = (step.Split(" = ")[0].Split(' '), step.Split(" = ")[1]);
            // A word that is no known letter is passed on unchanged, which is how 999999 reaches
            // the server as an id without an account.
            var (from, to) = (players[request[1]], request.Skip(2).Select(p => players.GetValueOrDefault(p, p)).ToArray());
            var path = request[0] switch
            {
                "all" => Paths.SendToAll(from, to),
                "try" => Paths.SendTry(from, to[0]),
                _ => Paths.SendExtra(from, to[0], 1),
            };
            var answer = await server.GetAsync(path);
            // A refusal is judged by its status alone; any other step must answer 200 and match
            // the whole body. The message carries the rule and the step, since one row can hold
            // several requests.
            Assert.True(expected == "400" ? answer.Status == HttpStatusCode.BadRequest : answer.Status == HttpStatusCode.OK && answer.Body == Named(expected, players),
                $"{why}: {step} answered {(int)answer.Status} {answer.Body}");
        }
        foreach (var count in waiting.Split(' '))
        {
            // The first character is the player and the rest the number of gifts, so b2 means two
            // gifts waiting for b. Checking after a 400 shows that the refused request left
            // nothing behind, even for a friend in the same list.
            Assert.True(count[1..] == await server.OkAsync(Paths.GiftCount(players[count[..1]])), $"{why}: {count}");
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task SentGiftsAreListedCountedAndOpenedOnce(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var p = await CircleAsync(server);
        Assert.Equal("0", await server.OkAsync(Paths.GiftCount(p["b"])));
        Assert.Equal("0", await server.OkAsync(Paths.Gifts(p["b"])));

        await server.OkAsync(Paths.SendTry(p["a"], p["b"]));
        // One second separates the two gifts to b, and the list below is expected to show the
        // earlier one first.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await server.OkAsync(Paths.SendExtra(p["a"], p["b"], 2));
        await server.OkAsync(Paths.SendTry(p["b"], p["a"]));

        Assert.Equal("2", await server.OkAsync(Paths.GiftCount(p["b"])));
        var list = await server.OkAsync(Paths.Gifts(p["b"]));
        // The ids are captured because the server assigns them. A try shows as Type=0, and the
        // extra sent with ExtraID 2 shows as Type=2; the field name Quanity must stay spelled this
        // way to match the answer.
        var match = Regex.Match(list, $@"^2~\(ID=(\d+)\)\(From={p["a"]}\)\(Type=0\)\(Quanity=1\)~\(ID=(\d+)\)\(From={p["a"]}\)\(Type=2\)\(Quanity=1\)$");
        Assert.True(match.Success, list);
        var first = long.Parse(match.Groups[1].Value);
        var second = long.Parse(match.Groups[2].Value);

        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync(Paths.OpenGift(p["b"], first))).Status);
        // Opening uses the gift up, so the same id is not found the second time.
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(Paths.OpenGift(p["b"], first))).Status);

        Assert.Equal("1", await server.OkAsync(Paths.GiftCount(p["b"])));
        Assert.Equal($"1~(ID={second})(From={p["a"]})(Type=2)(Quanity=1)", await server.OkAsync(Paths.Gifts(p["b"])));
        // The gift b sent to a is still waiting: opening one of b's own gifts does not touch
        // another player's.
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount(p["a"])));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task OpeningAnUnknownGiftChangesNothing(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var p = await CircleAsync(server);
        await server.OkAsync(Paths.SendTry(p["a"], p["b"]));

        // Only one gift has been sent, so 999 is taken as an id that names none; b's gift must
        // still be counted afterwards.
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(Paths.OpenGift(p["b"], 999))).Status);
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount(p["b"])));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task SendingToAllGivesEachFriendOneTryPerTwentyHoursAndSaysWhenTheNextMayGo(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var p = await CircleAsync(server);
        var (a, b, d) = (p["a"], p["b"], p["d"]);
        // The account e is made with a given as its friend, after the circle. It is left out of
        // the first rounds so that its 20 hours start later than those of b and d.
        var e = (await Befriend.QuickAccountsAsync(server, 1, a))[0];
        Assert.Equal("0", await server.OkAsync(Paths.GiftsSent(a)));

        Assert.Equal($"2~{b}~{d}", await server.OkAsync(Paths.SendToAll(a, b, d)));
        // the game asks every five minutes; nothing more comes of it for 20 hours
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal("0", await server.OkAsync(Paths.SendToAll(a, b, d)));
        // GiftsSent answers the number of friends still waiting, then each id with the seconds
        // left. Twenty hours are 72000 seconds, and 300 have passed, which leaves 71700.
        Assert.Equal($"2~{b}~71700~{d}~71700", await server.OkAsync(Paths.GiftsSent(a)));
        // a friend who joined since gets one at once
        Assert.Equal($"1~{e}", await server.OkAsync(Paths.SendToAll(a, b, d, e)));
        Assert.Equal($"3~{b}~71700~{d}~71700~{e}~72000", await server.OkAsync(Paths.GiftsSent(a)));
        // Stops one second short of 20 hours after the first round. So b and d have 1 second left,
        // and e, served five minutes later, has 301.
        server.Clock.Advance(TimeSpan.FromHours(20) - TimeSpan.FromMinutes(5) - TimeSpan.FromSeconds(1));
        Assert.Equal("0", await server.OkAsync(Paths.SendToAll(a, b, d)));
        Assert.Equal($"3~{b}~1~{d}~1~{e}~301", await server.OkAsync(Paths.GiftsSent(a)));
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        // At exactly 20 hours b and d drop out of the answer, and the next send to all reaches
        // them again.
        Assert.Equal($"1~{e}~300", await server.OkAsync(Paths.GiftsSent(a)));
        Assert.Equal($"2~{b}~{d}", await server.OkAsync(Paths.SendToAll(a, b, d)));

        // Two rounds reached b and one reached e, so the rounds answered with 0 made no gifts.
        Assert.Equal("2", await server.OkAsync(Paths.GiftCount(b)));
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount(e)));
        Assert.Matches($@"^2~\(ID=\d+\)\(From={a}\)\(Type=0\)\(Quanity=1\)~\(ID=\d+\)\(From={a}\)\(Type=0\)\(Quanity=1\)$",
            await server.OkAsync(Paths.Gifts(d)));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task ASenderGivesAtMostFiveHundredGiftsADay(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var sender = (await Befriend.QuickAccountsAsync(server, 1))[0];
        // One friend more than the daily limit, so that friends[500] is the one left over.
        var friends = await Befriend.QuickAccountsAsync(server, 501, sender);

        // The list is cut off at the limit rather than refused: the first 500 in the order sent
        // get a gift and are named in the answer.
        Assert.Equal("500~" + string.Join("~", friends[..500]), await server.OkAsync(Paths.SendToAll(sender, friends)));
        Assert.Equal("0", await server.OkAsync(Paths.SendTry(sender, friends[500])));
        // the friends' allowance is back after 20 hours, the sender's day after 24
        server.Clock.Advance(TimeSpan.FromHours(20));
        // The friends could receive again by now, but the sender's 500 gifts still count for
        // another four hours.
        Assert.Equal("0", await server.OkAsync(Paths.SendToAll(sender, friends)));
        server.Clock.Advance(TimeSpan.FromHours(4));
        Assert.Equal("1", await server.OkAsync(Paths.SendTry(sender, friends[500])));
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount(friends[500])));
        // Still one gift, which shows that the round answered with 0 after 20 hours added nothing.
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount(friends[499])));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task SimultaneousSendsToAllCreateOneGiftPerFriend(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var p = await CircleAsync(server);
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.OkAsync(Paths.SendToAll(p["a"], p["b"], p["d"]))));

        // Each answer starts with the number of gifts it made. Which of the 20 requests wins is
        // open, so only the sum is checked: one for b and one for d.
        Assert.Equal(2, answers.Sum(answer => int.Parse(answer.Split('~')[0])));
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount(p["b"])));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AGiftOpenedTwiceAtOnceIsOpenedOnce(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var p = await CircleAsync(server);
        await server.OkAsync(Paths.SendTry(p["a"], p["b"]));
        var gift = long.Parse(Regex.Match(await server.OkAsync(Paths.Gifts(p["b"])), @"\(ID=(\d+)\)").Groups[1].Value);

        var answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.GetAsync(Paths.OpenGift(p["b"], gift))));

        // One request gets the gift and the other nine find it gone, in whatever order they
        // arrive.
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.Equal(9, answers.Count(a => a.Status == HttpStatusCode.NotFound));
        Assert.Equal("0", await server.OkAsync(Paths.GiftCount(p["b"])));
    }
}
