/*
 * Gives a player sessions in two browsers and in the game, copies one cookie, ends sessions in one
 * of three ways and then tries what is left. Signing out ends one browser's session; changing the
 * password or signing out everywhere also ends the laptop's and the game's. The copy is taken
 * before the ending and replayed after it from a browser of its own. A second test checks that a
 * password change that is refused leaves the player signed in.
 */
using System.Net;
using PowderRun.Server.Friends;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>Someone holds a copy of a player's cookie or the game's tokens; the player ends their sessions.</summary>
public sealed class StolenSessionTests
{
    public static IEnumerable<object?[]> Endings =>
        new[] { "sign out", "change password", "sign out everywhere" }.Select(e => new object?[] { e });

    [Theory, SqliteStore(nameof(Endings)), PostgresStore(nameof(Endings))]
    public async Task EndingSessionsLeavesNoCopiedCookieOrGameTokenWorking(StoreKind store, string ending)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var laptop = new FormBrowser(server.BaseAddress);
        await laptop.OpenAsync(PageSession.SignInPath);
        // Adds a second browser session, which shows whether an ending reaches beyond the browser
        // that asked for it.
        await laptop.SubmitAsync(PageSession.SignInPath, new Dictionary<string, string> { ["username"] = "ann", ["password"] = "snowfall-42" });
        // a copy of the cookie of the browser that signs out, or of another browser of the player's
        var stolen = SessionCookie(ending == "sign out" ? ann.Browser : laptop, server.BaseAddress);
        var account = await ann.Browser.OpenAsync(AccountPages.Path);
        // The three are Ann's browser, the game and the laptop. Fixing the number first proves
        // that there are other sessions to end.
        Assert.Equal(3, System.Text.RegularExpressions.Regex.Matches(account.Body, "class=\"session\"").Count);
        Assert.Contains("<strong>This browser</strong>", account.Body);

        switch (ending)
        {
            case "sign out":
                // The browser is still on the account page, so the feed is opened first to submit
                // the sign-out form from there.
                await ann.Browser.OpenAsync("/feed");
                await ann.Browser.SubmitAsync("/account/signout");
                break;
            case "change password":
                var changed = await ann.Browser.SubmitAsync(AccountPages.PasswordPath, new Dictionary<string, string>
                {
                    ["current_password"] = "snowfall-42", ["new_password"] = "avalanche-77",
                });
                Assert.Contains("every other session was signed out", changed.Body);
                break;
            default:
                // The account page opened above is still the current one, so its form can be
                // submitted directly.
                await ann.Browser.SubmitAsync(AccountPages.EndAllPath);
                break;
        }

        using var thief = new FormBrowser(server.BaseAddress);
        // Name and value are all that is copied, as someone with a stolen cookie would have them,
        // in a browser that has never signed in.
        thief.Cookies.Add(server.BaseAddress, new Cookie(stolen.Name, stolen.Value));
        // The feed sends a visitor without a session to the sign-in page, so the final address
        // tells whether the cookie still works.
        Assert.Equal(PageSession.SignInPath, (await thief.OpenAsync("/feed")).Address.AbsolutePath);
        // The laptop and the game's refresh token are tried before the cases part, because each
        // ending has an expectation for both.
        var laptopFeed = (await laptop.OpenAsync("/feed")).Address.AbsolutePath;
        var client = GameSignIn.Client(server.BaseAddress, new GameSignIn(new FormBrowser(server.BaseAddress), _ => Task.CompletedTask));
        var refreshed = await client.RefreshTokenAsync(ann.RefreshToken);
        if (ending == "sign out")
        {
            // signing out of one browser ends that browser's session alone
            Assert.Equal("/feed", laptopFeed);
            // The game's tokens belong to a session of their own, so they can still be renewed.
            Assert.False(refreshed.IsError, refreshed.Error);
            return;
        }
        Assert.Equal(PageSession.SignInPath, laptopFeed);
        Assert.True(refreshed.IsError);
        // The exact error shows that the token itself was refused and that the request did not
        // fail for some other reason.
        Assert.Equal("invalid_grant", refreshed.Error);
        if (ending == "change password")
        {
            // The browser that made the change stays signed in, although its cookie dates from
            // before it.
            Assert.Equal("/feed", (await ann.Browser.OpenAsync("/feed")).Address.AbsolutePath);
            using var again = new FormBrowser(server.BaseAddress);
            await again.OpenAsync(PageSession.SignInPath);
            var old = await again.SubmitAsync(PageSession.SignInPath, new Dictionary<string, string> { ["username"] = "ann", ["password"] = "snowfall-42" });
            // The new browser has no session, so the answer depends on the password alone; the old
            // one must fail before the new one is tried.
            Assert.Equal(HttpStatusCode.Unauthorized, old.Status);
            var fresh = await again.SubmitAsync(PageSession.SignInPath, new Dictionary<string, string> { ["username"] = "ann", ["password"] = "avalanche-77" });
            Assert.Equal("/feed", fresh.Address.AbsolutePath);
        }
    }

    [Fact]
    public async Task APasswordChangeNeedsTheCurrentPasswordAndAGoodNewOne()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        await ann.Browser.OpenAsync(AccountPages.Path);
        // Each case has one fault: a wrong current password with a good new one, then the right
        // current password with a new one of a single character.
        foreach (var (current, next, error) in new[] { ("wrong one", "avalanche-77", "current password is wrong"), ("snowfall-42", "x", "at least") })
        {
            var page = await ann.Browser.SubmitAsync(AccountPages.PasswordPath, new Dictionary<string, string>
            {
                ["current_password"] = current, ["new_password"] = next,
            });
            Assert.Equal(HttpStatusCode.BadRequest, page.Status);
            Assert.Contains(error, page.Body);
        }
        // The access token still works, so the refused changes did not end the game's session.
        Assert.Equal(200, (await ann.SendAsync(HttpMethod.Get, "graph/me")).Status);
    }

    /// <summary>
    /// Single throws when the cookie is missing, so a test cannot go on to replay an empty copy and
    /// pass for the wrong reason.
    /// </summary>
    private static Cookie SessionCookie(FormBrowser browser, Uri server) =>
        browser.Cookies.GetCookies(server).Single(c => c.Name == "powderrun.session");
}
