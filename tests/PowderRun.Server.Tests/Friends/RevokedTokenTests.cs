/*
 * Ends a sign-in in several ways and checks that its access tokens stop working once the server's
 * clock has moved past the time a checked token is trusted. The usual order is to use the token
 * while it is good, end the sign-in, advance the clock by Later and expect 401 on each endpoint.
 * Using it first matters, because it puts the token in the trusted state that has to run out.
 * Other tests follow an open news stream, a second server on the same database and a second
 * sign-in that must survive.
 */
using System.Text.Json;

namespace PowderRun.Server.Tests.Friends;

/// <summary>
/// A token whose sign-in has ended is refused everywhere a player's token is read, within the few
/// seconds a checked token is taken on trust, on every server sharing the database.
/// </summary>
public sealed class RevokedTokenTests
{
    // well past the time a checked token is trusted, and well inside an access token's hour
    private static readonly TimeSpan Later = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Each name is also a case in EndAsync; one added here without a case there makes the test
    /// throw.
    /// </summary>
    public static TheoryData<string> Endings => new() { "sign-out", "refresh token used twice", "code used twice" };

    [Theory, SqliteStore(nameof(Endings)), PostgresStore(nameof(Endings))]
    public async Task ARevokedTokenIsRefusedOnEveryEndpoint(StoreKind store, string ending)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        var stopped = await EndAsync(server, ann, ending);

        // The servers run on a clock the test moves, so the five seconds pass at once.
        server.Clock.Advance(Later);

        foreach (var token in stopped)
        {
            await AssertRefusedEverywhereAsync(ann, token, ending);
        }
    }

    [Theory, PostgresStore]
    public async Task ATokenRevokedOnOneServerIsRefusedOnTheOther(StoreKind store)
    {
        await using var servers = await SharedServers.StartAsync(store);
        var (first, second) = (servers.First, servers.Second);
        using var ann = await Player.NewAsync(first, "Ann", "ann");
        // The same player and tokens aimed at the second server, where no sign-in takes place.
        using var onSecond = new Player(second, new FormBrowser(second.BaseAddress), ann.Id, ann.AccessToken, ann.RefreshToken);
        // Makes the second server check the token before it is revoked, so the refusal below has
        // to overcome that earlier check.
        await AssertAcceptedEverywhereAsync(onSecond, ann.AccessToken);
        await using var news = await NewsListener.OpenAsync(second.BaseAddress, ann.AccessToken);

        await RevokeAsync(first, ann.RefreshToken);
        // Only the second server's clock moves, as only its view of the token is under test.
        second.Clock.Advance(Later);

        await news.WaitForEndAsync();
        await AssertRefusedEverywhereAsync(onSecond, ann.AccessToken, "revoked on the other server");
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AnOpenNewsStreamEndsSoonAfterItsTokenIsRevoked(StoreKind store)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        await using var news = await NewsListener.OpenAsync(server.BaseAddress, ann.AccessToken);
        // trusted for a while, the stream stays open across a check of its token
        server.Clock.Advance(Later);
        // The advanced clock makes the check due, but the server still needs a little real time to
        // run it; without the wait, Ended could be read too early.
        await Task.Delay(200);
        Assert.False(news.Ended);

        await RevokeAsync(server, ann.RefreshToken);
        server.Clock.Advance(Later);

        await news.WaitForEndAsync();
    }

    [Fact]
    public async Task AnotherSignInOfTheSamePlayerKeepsWorkingWhenOneEnds()
    {
        await using var server = await NetworkServer.StartGuardedAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        // A fresh browser has no session, so this is a separate sign-in with tokens of its own.
        var other = await GameSignIn.ExistingPlayerAsync(server.BaseAddress, new FormBrowser(server.BaseAddress), "ann");
        await AssertAcceptedEverywhereAsync(ann, ann.AccessToken);

        await RevokeAsync(server, ann.RefreshToken);
        server.Clock.Advance(Later);

        await AssertRefusedEverywhereAsync(ann, ann.AccessToken, "sign-out");
        // The player gives only the id for the paths; the token sent is the one from the other
        // sign-in.
        await AssertAcceptedEverywhereAsync(ann, other.AccessToken);
    }

    // ends the player's sign-in the given way; answers the access tokens that must stop working
    private static async Task<string[]> EndAsync(RunningServer server, Player ann, string ending)
    {
        switch (ending)
        {
            case "sign-out":
                await AssertAcceptedEverywhereAsync(ann, ann.AccessToken);
                await RevokeAsync(server, ann.RefreshToken);
                return [ann.AccessToken];
            case "refresh token used twice":
                var renewed = await RefreshAsync(server, ann.RefreshToken);
                var renewedToken = renewed.GetProperty("access_token").GetString()!;
                // A renewal leaves the older access token working, so both are in use when the
                // replay comes and both must stop.
                await AssertAcceptedEverywhereAsync(ann, ann.AccessToken);
                await AssertAcceptedEverywhereAsync(ann, renewedToken);
                // someone else replays the old refresh token, past the leeway kept for a lost answer: the whole grant ends
                server.Clock.Advance(TimeSpan.FromMinutes(1));
                var replay = await RefreshAsync(server, ann.RefreshToken, expectSuccess: false);
                Assert.Equal("invalid_grant", replay.GetProperty("error").GetString());
                return [ann.AccessToken, renewedToken];
            case "code used twice":
                // Signs in step by step instead of through Player, because the replay below needs
                // the code and its verifier.
                var client = GameSignIn.Client(server.BaseAddress, new GameSignIn(ann.Browser, _ => Task.CompletedTask));
                var state = await client.PrepareLoginAsync();
                await ann.Browser.OpenAsync(state.StartUrl);
                // the browser is signed in already: the page asks whether Ann is the one playing
                await ann.Browser.SubmitAsync("/account/continue");
                var callback = ann.Browser.LeftTo!;
                // The first and rightful use of the code, which yields the token that the second
                // use must take away.
                var login = await client.ProcessResponseAsync(callback.AbsoluteUri, state);
                Assert.False(login.IsError, login.Error);
                await AssertAcceptedEverywhereAsync(ann, login.AccessToken);
                // Everything but the reuse is correct, verifier and redirect address included, so
                // the 400 can only come from the code being spent.
                using (var again = await server.Client.PostAsync("connect/token", new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["grant_type"] = "authorization_code", ["client_id"] = "powderrun-desktop",
                    ["code"] = System.Web.HttpUtility.ParseQueryString(callback.Query)["code"]!,
                    ["code_verifier"] = state.CodeVerifier, ["redirect_uri"] = state.RedirectUri,
                })))
                {
                    Assert.Equal(400, (int)again.StatusCode);
                }
                // Ann's first access token is left out: it came from an earlier sign-in with
                // another code.
                return [login.AccessToken];
            default:
                throw new ArgumentOutOfRangeException(nameof(ending));
        }
    }

    /// <summary>
    /// Revokes through the refresh token, yet the tests expect the access tokens of that sign-in to
    /// fall with it.
    /// </summary>
    private static async Task RevokeAsync(RunningServer server, string refreshToken)
    {
        using var response = await server.Client.PostAsync("connect/revoke", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = "powderrun-desktop", ["token"] = refreshToken, ["token_type_hint"] = "refresh_token",
        }));
        Assert.Equal(200, (int)response.StatusCode);
    }

    private static async Task<JsonElement> RefreshAsync(RunningServer server, string refreshToken, bool expectSuccess = true)
    {
        using var response = await server.Client.PostAsync("connect/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token", ["refresh_token"] = refreshToken, ["client_id"] = "powderrun-desktop",
        }));
        // Parsed before the status is checked, so that a failure message can show the server's
        // answer.
        var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        // Passes only if the outcome is the expected one, so with expectSuccess false a renewal
        // that works fails the test.
        Assert.True(response.IsSuccessStatusCode == expectSuccess, body.ToString());
        return body;
    }

    // the graph, a game read, and a score sent (which must change nothing when refused)
    private static string[] Endpoints(Player player) =>
        ["graph/me", Paths.ScoresSync(player.Id, 0, "", ""), Paths.ScoreSend(player.Id, 1, 48, 3)];

    /// <summary>
    /// The list includes a score send, so an accepted token really submits that score on each call.
    /// </summary>
    private static async Task AssertAcceptedEverywhereAsync(Player player, string token)
    {
        foreach (var path in Endpoints(player))
        {
            var (status, body) = await player.SendAsync(HttpMethod.Get, path, token: token);
            Assert.True(status == 200, $"{path} answered {status}: {body}");
        }
    }

    private static async Task AssertRefusedEverywhereAsync(Player player, string token, string ending)
    {
        // "events" is asked only when a refusal is expected: SendAsync reads the body to its end,
        // and would wait on an answer that stays open.
        foreach (var path in Endpoints(player).Append("events"))
        {
            var (status, _) = await player.SendAsync(HttpMethod.Get, path, token: token);
            Assert.True(status == 401, $"after {ending}, {path} answered {status}");
        }
    }
}
