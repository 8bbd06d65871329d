/*
 * Plays the game's gift requests against a running server, on both stores, to pin down who may
 * open a gift, what gift ids look like and how often one player may send to another. Each test
 * starts its own server, makes its players mutual friends through Befriend and then judges by the
 * protocol's answers, above all by the receiver's gift count. Gift ids are read out of the
 * receiver's gift list, and the twenty-hour wait is passed by moving the server's clock.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace PowderRun.Server.Tests;

public class ForgedWriteTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task OnlyTheGiftsOwnPlayerOpensIt(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        await Friends.Befriend.KnownPlayersAsync(server, "11", "22", "33");
        await server.OkAsync(Paths.SendTry("11", "22"));
        // One try was sent, so the first "(ID=digits)" in the list is that gift. If the list held
        // none, the group would be empty and long.Parse would throw here.
        var gift = long.Parse(Regex.Match(await server.OkAsync(Paths.Gifts("22")), @"\(ID=(\d+)\)").Groups[1].Value);

        // The refused opens come first: the count of 1 after them shows that neither another
        // friend, nor the sender, nor a request naming no player used the gift up.
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(Paths.OpenGift("33", gift))).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(Paths.OpenGift("11", gift))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.GetAsync($"{Paths.Game}OpenGift.php?ID={gift}")).Status);
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount("22")));

        Assert.Equal("OK", await server.OkAsync(Paths.OpenGift("22", gift)));
        Assert.Equal("0", await server.OkAsync(Paths.GiftCount("22")));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task GiftIdsAreRandom63BitNumbers(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var friends = Enumerable.Range(100, 40).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        await Friends.Befriend.KnownPlayersAsync(server, ["11", .. friends]);
        await server.OkAsync(Paths.SendToAll("11", friends));

        var ids = new List<long>();
        foreach (var friend in friends)
        {
            ids.Add(long.Parse(Regex.Match(await server.OkAsync(Paths.Gifts(friend)), @"\(ID=(\d+)\)").Groups[1].Value));
        }

        Assert.Equal(ids.Count, ids.Distinct().Count());
        // counted ids would all sit below 2^31, and next to each other
        Assert.True(ids.Count(id => id > int.MaxValue) > ids.Count / 2, string.Join(" ", ids));
        // Pairs each sorted id with the next one, 39 pairs for 40 ids. Among random 63-bit numbers
        // a gap under 1000 is next to impossible, while counted ids would be 1 apart.
        Assert.DoesNotContain(ids.Order().Zip(ids.Order().Skip(1)), pair => pair.Second - pair.First < 1000);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task OneGiftSentByHandObeysTheTwentyHoursOfSendingToAll(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        await Friends.Befriend.KnownPlayersAsync(server, "11", "22", "33", "44");

        Assert.Equal("1", await server.OkAsync(Paths.SendTry("11", "22")));
        Assert.Equal("0", await server.OkAsync(Paths.SendTry("11", "22")));
        Assert.Equal("0", await server.OkAsync(Paths.SendToAll("11", "22")));
        // the send window's extra comes with its try; it too comes once in 20 hours
        Assert.Equal("1", await server.OkAsync(Paths.SendExtra("11", "22", 1)));
        Assert.Equal("0", await server.OkAsync(Paths.SendExtra("11", "22", 2)));
        // the background gift to another friend first, then the window's try to that friend
        Assert.Equal("1~33", await server.OkAsync(Paths.SendToAll("11", "33")));
        Assert.Equal("0", await server.OkAsync(Paths.SendTry("11", "33")));
        Assert.Equal("1", await server.OkAsync(Paths.SendTry("44", "22")));

        // The three are the try and the extra from 11 and the try from 44: the wait holds per
        // sender and receiver, so 44 isn't held back by 11.
        Assert.Equal("3", await server.OkAsync(Paths.GiftCount("22")));
        Assert.Equal("1", await server.OkAsync(Paths.GiftCount("33")));

        // Exactly twenty hours is already enough, for the try and the extra alike, which takes the
        // count from 3 to 5.
        server.Clock.Advance(TimeSpan.FromHours(20));
        Assert.Equal("1", await server.OkAsync(Paths.SendTry("11", "22")));
        Assert.Equal("1", await server.OkAsync(Paths.SendExtra("11", "22", 2)));
        Assert.Equal("5", await server.OkAsync(Paths.GiftCount("22")));
    }
}
