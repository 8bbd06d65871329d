/*
 * Plays a stranger who knows a player's id and uses it in game requests against a guarded server.
 * The first test floods the server from one loopback address, then counts from other addresses how
 * much of the player's budget is left. The second asks for the levels of friends and strangers and
 * checks whose appear in the answer. Giving each client its own address keeps the limits on
 * addresses apart from the limit on the player.
 */
using System.Net;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>A stranger who knows a player's id tries to spend that player's request budget or learn about them.</summary>
public sealed class LockOutTests
{
    // room for two sign-ins from the test's own address
    private const int Limit = 30;

    public static IEnumerable<object?[]> IntruderRows =>
        new[] { "no token", "garbage token", "another player's token" }.Select(row => new object?[] { row });

    [Theory, SqliteStore(nameof(IntruderRows)), PostgresStore(nameof(IntruderRows))]
    public async Task RequestsWithoutThePlayersTokenNeverSpendThePlayersBudget(StoreKind store, string intruder)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store, "--rate-limit", Limit.ToString());
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        // The remaining case, no token, becomes null, for which SendAsync leaves the header out.
        var token = intruder switch { "garbage token" => "not-a-token", "another player's token" => ben.AccessToken, _ => null };
        using var stranger = RateLimitTests.ClientFrom("127.0.0.2", server.BaseAddress);

        var answers = new List<HttpStatusCode>();
        // 60 requests are twice the limit of 30, enough to use up the stranger's own allowance and
        // Ann's too, if they were counted against her.
        for (var i = 0; i < 2 * Limit; i++)
        {
            answers.Add(await SendAsync(stranger, Paths.ScoreSend(ann.Id, 1, 48, 3), token));
        }

        Assert.DoesNotContain(HttpStatusCode.OK, answers);
        Assert.Contains(HttpStatusCode.TooManyRequests, answers);
        using var annsClient = RateLimitTests.ClientFrom("127.0.0.3", server.BaseAddress);
        // All 30 must succeed. Had one of the stranger's requests been counted as Ann's, the last
        // of these would get 429.
        for (var i = 0; i < Limit; i++)
        {
            Assert.Equal(HttpStatusCode.OK, await SendAsync(annsClient, Paths.GiftCount(ann.Id), ann.AccessToken));
        }
        // the player's own budget still holds
        using var annElsewhere = RateLimitTests.ClientFrom("127.0.0.4", server.BaseAddress);
        // Request 31 comes from an address not used before and is still refused, so the budget
        // follows the player and not the address.
        Assert.Equal(HttpStatusCode.TooManyRequests, await SendAsync(annElsewhere, Paths.GiftCount(ann.Id), ann.AccessToken));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task FriendsLevelsAnswerOnlyAboutTheCallersFriendsAndThemselves(StoreKind store)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        using var cleo = await Player.NewAsync(server, "Cleo", "cleo");
        await Befriend.FriendsAsync(server, ann.Id, ben.Id);
        foreach (var player in new[] { ann, ben, cleo })
        {
            // Cleo syncs as well, so her absence from Ann's answer comes from not being a friend
            // and not from having no data.
            Assert.Equal(200, (await player.SendAsync(HttpMethod.Get, Paths.ScoresSync(player.Id, 1, "48~", "3~"))).Status);
        }

        // Asks about a stranger, a friend, Ann herself and a number too large for a 64-bit
        // integer. The stranger and the number are left out without an error, and the other two
        // come back in the order asked.
        var asked = await ann.SendAsync(HttpMethod.Get, Paths.FriendsLevels(cleo.Id, ben.Id, ann.Id, "99999999999999999999"));

        // a sync of times without their runs opens no slope
        Assert.Equal((200, $"{ben.Id}~1~{ann.Id}~1~"), asked);
        // Cleo has no friends here, so she gets an empty answer with 200, which does not tell her
        // whether the ids exist.
        Assert.Equal((200, ""), await cleo.SendAsync(HttpMethod.Get, Paths.FriendsLevels(ann.Id, ben.Id)));
    }

    private static async Task<HttpStatusCode> SendAsync(HttpClient client, string path, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token is not null)
        {
            request.Headers.Authorization = new("Bearer", token);
        }
        using var response = await client.SendAsync(request);
        return response.StatusCode;
    }
}
