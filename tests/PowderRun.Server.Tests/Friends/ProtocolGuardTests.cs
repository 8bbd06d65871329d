/*
 * Checks which token a game request needs when the server is started guarded, and that the open
 * protocol still works without one. The tests go through the refusals first and then read the
 * state back, so a refused request that had taken effect would show. Three refusals are told
 * apart: 401 for a missing or unreadable token, 403 for a good token of another player, and 404
 * for a gift that is not the caller's.
 */
namespace PowderRun.Server.Tests.Friends;

public sealed class ProtocolGuardTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task AGameRequestNeedsThePlayersOwnTokenAndARefusedOneChangesNothing(StoreKind store)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        var send = Paths.ScoreSend(ann.Id, 1, 48, 3);

        Assert.Equal(401, (int)(await server.GetAsync(send)).Status);
        Assert.Equal(401, (await ann.SendAsync(HttpMethod.Get, send, token: "garbage")).Status);
        Assert.Equal(403, (await ben.SendAsync(HttpMethod.Get, send)).Status);
        // Ann's own token does not help once Ben's id is added to her request.
        Assert.Equal(403, (await ann.SendAsync(HttpMethod.Get, send + "&ID=" + ben.Id)).Status);
        var sync = Paths.ScoresSync(ann.Id, 0, "", "");
        // The answer "0" shows that none of the four refused sends stored a score.
        Assert.Equal((200, "0"), await ann.SendAsync(HttpMethod.Get, sync));

        var run = Runs.BotRun.For(1);
        Assert.Equal(200, (await ann.PostTextAsync(Runs.BotRun.Send(ann.Id, run), run.Write())).Status);
        // The same sync that gave "0" now lists the run, so the earlier answer did not come from a
        // sync that shows nothing.
        Assert.Equal((200, $"1~1~{run.TimeCode}~{run.Trophy}~"), await ann.SendAsync(HttpMethod.Get, sync));
        // a request that names no player needs a token too
        Assert.Equal(401, (int)(await server.GetAsync(Paths.FriendsLevels(ann.Id))).Status);
        Assert.Equal((200, "1001~2~"), await ann.SendAsync(HttpMethod.Get, Paths.FriendsLevels(ann.Id)));
    }

    [Fact]
    public async Task AGiftOpensOnlyWithTheTokenOfThePlayerItWasSentTo()
    {
        await using var server = await NetworkServer.StartGuardedAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        await Befriend.PairAsync(ann, ben);
        Assert.Equal((200, "1"), await ann.SendAsync(HttpMethod.Get, Paths.SendTry(ann.Id, ben.Id)));
        var list = (await ben.SendAsync(HttpMethod.Get, Paths.Gifts(ben.Id))).Body;
        // Takes the digits from the list text, so "(ID=17)" gives 17; with no gift listed the
        // group is empty and Parse throws.
        var gift = long.Parse(System.Text.RegularExpressions.Regex.Match(list, @"\(ID=(\d+)\)").Groups[1].Value);

        Assert.Equal(401, (int)(await server.GetAsync(Paths.OpenGift(ben.Id, gift))).Status);
        Assert.Equal(403, (await ann.SendAsync(HttpMethod.Get, Paths.OpenGift(ben.Id, gift))).Status);
        // Here token and id agree, so the guard lets Ann through, and it is the gift lookup that
        // fails.
        Assert.Equal(404, (await ann.SendAsync(HttpMethod.Get, Paths.OpenGift(ann.Id, gift))).Status);
        // Still one unopened gift, so none of the three refused attempts used it up.
        Assert.Equal((200, "1"), await ben.SendAsync(HttpMethod.Get, Paths.GiftCount(ben.Id)));
        Assert.Equal((200, "OK"), await ben.SendAsync(HttpMethod.Get, Paths.OpenGift(ben.Id, gift)));
        Assert.Equal((200, "0"), await ben.SendAsync(HttpMethod.Get, Paths.GiftCount(ben.Id)));
    }

    [Fact]
    public async Task TheOpenProtocolAnswersWithoutATokenAsBefore()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);

        Assert.Equal("OK", await server.OkAsync(Paths.ScoreSend("11", 1, 48, 3)));
    }
}
