/*
 * Tests the endpoint where the game gives up its refresh token. One test finds the address through
 * the discovery document, revokes a player's token there and then tries to renew with it; the
 * other posts malformed or unknown requests and compares the status alone. Both act as the public
 * client "powderrun-desktop", which sends its id in the form and no secret.
 */
using System.Text.Json;

namespace PowderRun.Server.Tests.Friends;

public sealed class RevocationEndpointTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task TheGameHandsBackItsRefreshTokenAndItNoLongerRenews(StoreKind store)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");

        using var discovery = JsonDocument.Parse(await server.Client.GetStringAsync(".well-known/openid-configuration"));
        var endpoint = discovery.RootElement.GetProperty("revocation_endpoint").GetString();
        // BaseAddress prints with its trailing slash, so the path is joined without one.
        Assert.Equal($"{server.BaseAddress}connect/revoke", endpoint);

        using var revoked = await server.Client.PostAsync(endpoint, Form(("token", ann.RefreshToken), ("token_type_hint", "refresh_token")));
        Assert.Equal(200, (int)revoked.StatusCode);

        // Only the token endpoint is needed for a renewal, so the callback given to the sign-in
        // helper does nothing.
        var client = GameSignIn.Client(server.BaseAddress, new GameSignIn(ann.Browser, _ => Task.CompletedTask));
        var renewed = await client.RefreshTokenAsync(ann.RefreshToken);
        // The client reports a refused renewal in its result instead of throwing, hence the check
        // of IsError.
        Assert.True(renewed.IsError);
        Assert.Equal("invalid_grant", renewed.Error);
    }

    public static TheoryData<string, string, int> BadRevocations => new()
    {
        // RFC 7009: a token the server does not know is answered 200 all the same, so nothing can be probed
        { "unknown token", "client_id=powderrun-desktop&token=not-a-token", 200 },
        { "no token", "client_id=powderrun-desktop", 400 },
        { "unknown client", "client_id=someone-else&token=x", 401 },
        { "no client", "token=x", 401 },
    };

    /// <summary>
    /// The first column only names the row in the test results. The body is posted exactly as
    /// written, so that a row can leave a field out.
    /// </summary>
    [Theory, MemberData(nameof(BadRevocations))]
    public async Task ABadRevocationRequestIsAnsweredWithoutAFault(string _, string body, int status)
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");

        using var response = await server.Client.PostAsync("connect/revoke", content);

        Assert.Equal(status, (int)response.StatusCode);
    }

    /// <summary>
    /// Puts the client id ahead of the given fields: Form(("token", "x")) sends
    /// client_id=powderrun-desktop&amp;token=x.
    /// </summary>
    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new([new("client_id", "powderrun-desktop"), .. fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))]);
}
