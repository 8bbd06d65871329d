/*
 * Signs a player in through the game's authorization-code flow and stops once the browser holds
 * the code, then redeems that code twice at the token endpoint. The first exchange carries a
 * verifier that does not fit, the second the real one, and both must end in invalid_grant. The
 * order carries the meaning: the second refusal proves something because the failed try came
 * before it.
 */
using System.Net;
using System.Text.Json;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>Someone intercepts the game's authorization code on its way back and tries to redeem it.</summary>
public sealed class InterceptedCodeTests
{
    public static IEnumerable<object?[]> Verifiers =>
        new[] { "a wrong verifier", "the challenge itself" }.Select(v => new object?[] { v });

    [Theory, SqliteStore(nameof(Verifiers)), PostgresStore(nameof(Verifiers))]
    public async Task ACodeTriedWithoutItsVerifierIsBurnt(StoreKind store, string tried)
    {
        await using var server = await NetworkServer.StartAsync(store);
        // Ann is made for her account alone and disposed at once; the sign-in below runs in a
        // browser with none of her cookies.
        using (await Player.NewAsync(server, "Ann", "ann"))
        {
        }
        using var browser = new FormBrowser(server.BaseAddress);
        var client = GameSignIn.Client(server.BaseAddress, new GameSignIn(browser, _ => Task.CompletedTask));
        var start = await client.PrepareLoginAsync();
        await browser.OpenAsync(start.StartUrl);
        await browser.SubmitAsync("/account/signin", new Dictionary<string, string> { ["username"] = "ann", ["password"] = "snowfall-42" });
        var code = System.Web.HttpUtility.ParseQueryString(browser.LeftTo!.Query)["code"]!;
        var challenge = System.Web.HttpUtility.ParseQueryString(new Uri(start.StartUrl).Query)["code_challenge"]!;
        // 43 characters is the shortest verifier PKCE allows, so the made-up one is refused for
        // not matching, not for its length. The challenge would pass on a server that compared the
        // two values without hashing.
        var verifier = tried == "a wrong verifier" ? new string('v', 43) : challenge;

        var (first, firstError) = await ExchangeAsync(server, code, start.RedirectUri, verifier);
        // This verifier would redeem an untouched code.
        var (second, secondError) = await ExchangeAsync(server, code, start.RedirectUri, start.CodeVerifier);

        Assert.Equal((HttpStatusCode.BadRequest, "invalid_grant"), (first, firstError));
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_grant"), (second, secondError));
    }

    private static async Task<(HttpStatusCode, string?)> ExchangeAsync(RunningServer server, string code, string redirect, string verifier)
    {
        var form = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["code"] = code, ["redirect_uri"] = redirect, ["client_id"] = "powderrun-desktop",
            ["code_verifier"] = verifier,
        };
        using var response = await server.Client.PostAsync("connect/token", new FormUrlEncodedContent(form));
        var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        // An answer without an error field gives null, so an exchange that succeeds fails the
        // assertion on both parts of the pair.
        return (response.StatusCode, body.TryGetProperty("error", out var error) ? error.GetString() : null);
    }
}
