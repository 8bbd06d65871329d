/*
 * Drives the gift endpoints over HTTP and judges them only by status codes, counts and lists in
 * the answers. Each test starts its own server over an empty store, once on SQLite and once on
 * PostgreSQL, so player ids can repeat between tests. Time moves only when a test advances the
 * server's clock, and the twenty-hour rule is measured against that. The last two tests send the
 * same request many times at once, to show that a gift is created or opened once even when
 * requests race.
 */
using System.Net;

namespace PowderRun.Server.Tests;

public class GiftTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task SentGiftsAreListedCountedAndOpenedOnce(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        Assert.Equal("0", await server.OkAsync(Paths.GiftCount("22")));
        Assert.Equal("0", await server.OkAsync(Paths.Gifts("22")));

        await server.OkAsync(Paths.SendTry("11", "22"));
        // The clock stands still otherwise, so this second gives the two gifts to 22 different
        // send times; the list below expects the one from 11 first.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await server.OkAsync(Paths.SendExtra("33", "22", 2));
        // A gift the other way: it must not show in what 22 receives, and it must still be there
        // for 11 at the end.
        await server.OkAsync(Paths.SendTry("22", "11"));

        Assert.Equal("2", await server.OkAsync(Paths.GiftCount("22")));
        var list = await server.OkAsync(Paths.Gifts("22"));
        // The leading 2 is the number of gifts. Ids are whatever the store assigned, so they are
        // captured rather than fixed. A try is listed as Type=0 and an extra under its ExtraID,
        // here 2. The names are compared letter by letter, "Quanity" included.
        var match = System.Text.RegularExpressions.Regex.Match(list,
            @"^2~\(ID=(\d+)\)\(From=11\)\(Type=0\)\(Quanity=1\)~\(ID=(\d+)\)\(From=33\)\(Type=2\)\(Quanity=1\)$");
        Assert.True(match.Success, list);
        var first = long.Parse(match.Groups[1].Value);
        var second = long.Parse(match.Groups[2].Value);

        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync(Paths.OpenGift("22", first))).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(Paths.OpenGift("22", first))).Status);

        Assert.Equal("1", await server.OkAsync(Paths.GiftCount("22")));
        Assert.Equal($"1~(ID={second})(From=33)(Type=2)(Quanity=1)", await server.OkAsync(Paths.Gifts("22")));
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount("11")));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task OpeningAnUnknownGiftChangesNothing(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        await server.OkAsync(Paths.SendTry("11", "22"));

        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(Paths.OpenGift("22", 999))).Status);
        // The status alone would not show that the waiting gift survived, so it is counted again.
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount("22")));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task SendingToAllGivesEachFriendOneTryPerTwentyHours(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);

        Assert.Equal("2", await server.OkAsync(Paths.SendToAll("11", "22", "33")));
        // the game asks every five minutes; nothing more comes of it for 20 hours
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        // Five minutes after the first send, both friends are still within their twenty hours.
        Assert.Equal("0", await server.OkAsync(Paths.SendToAll("11", "22", "33")));
        // a friend who joined since gets one at once, and another sender is counted apart
        Assert.Equal("1", await server.OkAsync(Paths.SendToAll("11", "22", "33", "44")));
        Assert.Equal("1", await server.OkAsync(Paths.SendToAll("55", "22")));
        // Five minutes have already passed, so this brings the clock to 19:59:59 after the first
        // send. The one second added below makes it exactly 20 hours, which is already enough for
        // a new gift.
        server.Clock.Advance(TimeSpan.FromHours(20) - TimeSpan.FromMinutes(5) - TimeSpan.FromSeconds(1));
        Assert.Equal("0", await server.OkAsync(Paths.SendToAll("11", "22", "33")));
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("2", await server.OkAsync(Paths.SendToAll("11", "22", "33")));

        // 22 has two gifts from 11 and one from 55, 33 has two from 11, and 44 has the single one
        // sent at five minutes, as the later lists leave it out.
        Assert.Equal("3", await server.OkAsync(Paths.GiftCount("22")));
        Assert.Equal("2", await server.OkAsync(Paths.GiftCount("33")));
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount("44")));
        Assert.Matches(@"^2~\(ID=\d+\)\(From=11\)\(Type=0\)\(Quanity=1\)~\(ID=\d+\)\(From=11\)\(Type=0\)\(Quanity=1\)$",
            await server.OkAsync(Paths.Gifts("33")));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task SimultaneousSendsToAllCreateOneGiftPerFriend(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        // WhenAll starts all twenty requests before waiting for any of them.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.OkAsync(Paths.SendToAll("11", "22", "33"))));

        // The sum is checked, not a single answer, because two racing requests may each create one
        // of the two gifts.
        Assert.Equal(2, answers.Sum(int.Parse));
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount("22")));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AGiftOpenedTwiceAtOnceIsOpenedOnce(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        await server.OkAsync(Paths.SendTry("11", "22"));
        var gift = long.Parse(System.Text.RegularExpressions.Regex.Match(await server.OkAsync(Paths.Gifts("22")), @"\(ID=(\d+)\)").Groups[1].Value);

        var answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.GetAsync(Paths.OpenGift("22", gift))));

        // Which request wins is open, but exactly one may, and the other nine must be told that
        // the gift is gone.
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.Equal(9, answers.Count(a => a.Status == HttpStatusCode.NotFound));
        Assert.Equal("0", await server.OkAsync(Paths.GiftCount("22")));
    }
}
