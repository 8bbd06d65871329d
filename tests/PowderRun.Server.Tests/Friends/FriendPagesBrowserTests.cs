/*
 * Looks at the friend pages as a player would, in Chromium at phone width: the feed, the
 * notifications, the invite dialog and the game's sign-in. The first two tests prepare posts,
 * gifts and times through the graph and the game protocol, then sign Ben in by the page's form and
 * read what is shown. The last one runs the real OpenID Connect client, with PageBrowser between
 * it and the page: the client asks for a sign-in, a callback plays the player's part, and the
 * address the browser returns to goes back to the client. ShotsAsync keeps pictures of the pages
 * along the way.
 */
using Duende.IdentityModel.OidcClient.Browser;
using Microsoft.Playwright;

namespace PowderRun.Server.Tests.Friends;

/// <summary>The feed with friends' posts, and the sign-in's "Not you?", in a real browser.</summary>
public sealed class FriendPagesBrowserTests
{
    /// <summary>
    /// The first entry is also the size that ShotsAsync puts back, and it equals the 390 by 844 the
    /// tests open their pages with; keep the two the same.
    /// </summary>
    private static readonly (string Name, int Width, int Height)[] Widths = [("phone", 390, 844), ("desktop", 1280, 900)];

    [BrowserFact]
    public async Task AFriendsPostShowsOnTheFeedAndAnOutsidePictureOrLinkDoesNot()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        // Ends in a slash, so paths are appended without one, and it serves as the prefix that
        // tells the server's own requests from outside ones.
        var site = server.BaseAddress.AbsoluteUri;
        using var zoe = await Player.NewAsync(server, "Zoe", "zoe");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        using var mallory = await Player.NewAsync(server, "Mallory", "mallory");
        using var cleo = await Player.NewAsync(server, "Cleo", "cleo");
        await Befriend.PairAsync(zoe, ben);
        await Befriend.PairAsync(mallory, ben);
        // Link and picture both lie on the server itself, so this post may show them. The 120 x's
        // at the end can't be wrapped at a space, which puts the card's width to the test.
        await zoe.PostAsync("graph/me/feed", new Dictionary<string, string>
        {
            ["link"] = site + "ForGames/PowderRun/FacebookLink.php", ["name"] = "Slope #12 beat!",
            ["description"] = "I completed Slope #12 and earned a Gold Trophy! Can you? " + site + new string('x', 120),
            ["picture"] = site + "ForGames/PowderRun/FacebookShareImages/ZEMSki_Share_Gold.png",
        });
        // The counterpart: link and picture on another host. The feed must name that host in plain
        // text without loading from it or linking to it.
        await mallory.PostAsync("graph/me/feed", new Dictionary<string, string>
        {
            ["link"] = "https://prizes.example/win?from=powderrun", ["name"] = "Free tries here",
            ["description"] = "Click for a prize.", ["picture"] = "https://prizes.example/track.png",
        });
        await cleo.PostAsync("graph/me/feed", new Dictionary<string, string> { ["name"] = "Cleo is no friend of Ben's" });
        var (playwright, browser) = await SystemChromium.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 390, Height = 844 } });
        var outside = new List<string>();
        // Attached before the first page is opened, so that no request goes by unheard. Each
        // address that doesn't begin with the server's own is kept, and the list must be empty at
        // the end.
        page.Request += (_, request) =>
        {
            if (!request.Url.StartsWith(site, StringComparison.Ordinal))
            {
                outside.Add(request.Url);
            }
        };

        // Ben has no session in this browser yet, so the feed leads to the sign-in form, and
        // signing in brings him back to the feed.
        await page.GotoAsync(site + "feed");
        await page.FillAsync("#username", "ben");
        await page.FillAsync("#password", "snowfall-42");
        await page.ClickAsync("button[type=submit]");

        var posts = page.Locator("article.post");
        Assert.Equal(2, await posts.CountAsync());
        // Posts are shown newest first, and Mallory posted after Zoe.
        var (newest, older) = (posts.Nth(0), posts.Nth(1));
        Assert.Contains("Mallory", await newest.Locator(".by").InnerTextAsync());
        Assert.Equal(0, await newest.Locator("img.picture, a").CountAsync());
        Assert.Contains("prizes.example", await newest.Locator(".outside .host").InnerTextAsync());
        Assert.Contains("Zoe", await older.Locator(".by").InnerTextAsync());
        // A picture that failed to load counts as complete as well; a natural width above 0 shows
        // that it really arrived and could be decoded.
        Assert.True(await older.Locator("img.picture").EvaluateAsync<bool>("img => img.complete && img.naturalWidth > 0"));
        // the long address in the words stays inside its card
        Assert.True(await older.EvaluateAsync<bool>("card => card.scrollWidth <= card.clientWidth"));
        Assert.DoesNotContain("Cleo", await page.InnerTextAsync("main"));
        Assert.Empty(outside);
        await ShotsAsync(page, "feed-friends");
        await older.Locator("a", new() { HasText = "Slope #12 beat!" }).ClickAsync();
        Assert.EndsWith("/ForGames/PowderRun/FacebookLink.php", new Uri(page.Url).AbsolutePath);
        await ShotsAsync(page, "share-link");
    }

    [BrowserFact]
    public async Task TheNotificationsShowABeatenTimeAGiftAndARequestThatCanBeDeclined()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        var site = server.BaseAddress.AbsoluteUri;
        using var zoe = await Player.NewAsync(server, "Zoe", "zoe");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        using var cleo = await Player.NewAsync(server, "Cleo", "cleo");
        await Befriend.PairAsync(zoe, ben);
        // Left unanswered on purpose, so that Ben has a request to decline on the page.
        await cleo.PostAsync("graph/me/invites", Befriend.Invite(ben.Id));
        await server.OkAsync(Paths.SendTry(zoe.Id, ben.Id));
        // Ben's 105 has to be stored before Zoe's 50 arrives, or there would be no time of his to
        // beat.
        await server.OkAsync(Paths.ScoreSend(ben.Id, 4, 105, 2));
        await server.OkAsync(Paths.ScoreSend(zoe.Id, 4, 50, 3));
        var (playwright, browser) = await SystemChromium.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 390, Height = 844 } });

        await page.GotoAsync(site + "notifications");
        await page.FillAsync("#username", "ben");
        await page.FillAsync("#password", "snowfall-42");
        await page.ClickAsync("button[type=submit]");
        // the beaten time is told in the background, after the time is stored
        for (var i = 0; i < 50 && !(await page.InnerTextAsync("main")).Contains("Zoe beat your time on Slope #4"); i++)
        {
            // Gives up after fifty rounds of 100 ms and a reload. The loop itself doesn't fail
            // then; the first assertion below does, and shows the page's words.
            await Task.Delay(100);
            await page.ReloadAsync();
        }

        var main = await page.InnerTextAsync("main");
        Assert.Contains("Zoe beat your time on Slope #4", main);
        Assert.Contains("Zoe sent you a try. Open it in PowderRun.", main);
        Assert.Contains("Cleo wants to be your friend.", main);
        await ShotsAsync(page, "notifications");
        await page.ClickAsync(".friend-request button:has-text('Decline')");
        // The page writes "Cleo’s" with a curly apostrophe, and the comparison is exact.
        Assert.Equal("You declined Cleo’s friend request.", await page.InnerTextAsync("[role=status]"));
        Assert.Equal(0, await page.Locator(".friend-request").CountAsync());
        Assert.Empty(await ben.IdsAsync("graph/me/friendrequests"));

        // Each value is escaped because it holds spaces, colons or slashes, which would otherwise
        // not come through the query string unchanged.
        await page.GotoAsync(site + "dialog/invite?title=" + Uri.EscapeDataString("I'm playing a great new game!")
            + "&description=" + Uri.EscapeDataString("Come play PowderRun with me!") + "&link=" + Uri.EscapeDataString(site + "ForGames/PowderRun/FacebookLink.php")
            + "&picture=" + Uri.EscapeDataString(site + "ForGames/PowderRun/FacebookShareImages/ZEMSkiIcon.png"));
        // Three letters find Cleo, and the request Ben has just declined doesn't keep her from
        // being offered.
        await page.FillAsync("#name", "cle");
        await page.ClickAsync("button:has-text('Find')");
        Assert.Equal("Cleo", (await page.InnerTextAsync("ul.players li")).Trim());
        await ShotsAsync(page, "invite-dialog");
    }

    /// <summary>
    /// Takes one picture per width, named like "notifications-phone" and "notifications-desktop",
    /// then goes back to phone size so that the steps after it work on the layout they started
    /// with.
    /// </summary>
    private static async Task ShotsAsync(IPage page, string name)
    {
        foreach (var (size, width, height) in Widths)
        {
            await page.SetViewportSizeAsync(width, height);
            await SystemChromium.ShotAsync(page, name + "-" + size);
        }
        await page.SetViewportSizeAsync(Widths[0].Width, Widths[0].Height);
    }

    /// <summary>
    /// Three sign-ins in one page share its cookies, so each finds the session the one before it
    /// left: first nobody, then Zoe, then Ben. The ids returned to the game show which account it
    /// really got, whatever the page says.
    /// </summary>
    [BrowserFact]
    public async Task NotYouSignsTheGameInWithAnotherAccountAndContinueKeepsTheOneSignedIn()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        var zoe = await Befriend.AccountAsync(server, "Zoe", "zoe");
        var ben = await Befriend.AccountAsync(server, "Ben", "ben");
        var (playwright, browser) = await SystemChromium.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 390, Height = 844 } });

        // The button is looked up inside the form that posts to /account/signin, so that the click
        // can't land on a button of another form on the page.
        async Task SignInAsync(IPage p, string user)
        {
            await p.FillAsync("#username", user);
            await p.FillAsync("#password", "snowfall-42");
            await p.ClickAsync($"form[action='{"/account/signin"}'] button[type=submit]");
        }

        Assert.Equal(zoe, await GameSignInAsync(server, page, p => SignInAsync(p, "zoe")));

        // the next sign-in from the game, on the same browser: Zoe is named, and Ben takes over
        Assert.Equal(ben, await GameSignInAsync(server, page, async p =>
        {
            Assert.Equal("Signed in as Zoe in this browser.", await p.InnerTextAsync(".signed-in p"));
            Assert.Equal("Not you? Use another account", await p.InnerTextAsync("#another"));
            await ShotsAsync(p, "sign-in-not-you");
            await SignInAsync(p, "ben");
        }));

        Assert.Equal(ben, await GameSignInAsync(server, page, async p =>
        {
            Assert.Equal("Signed in as Ben in this browser.", await p.InnerTextAsync(".signed-in p"));
            // No password is typed here: the session in the browser is enough, and the game must
            // get Ben's id again.
            await p.ClickAsync("#continue");
        }));
        Assert.Equal("Ben", await page.InnerTextAsync("header .who"));
        Assert.Equal("PowderRun is signed in as Ben.", await page.InnerTextAsync(".hero p"));
        await ShotsAsync(page, "signed-in");
    }

    // the game's sign-in (OpenID Connect with PKCE) in this page; answers the signed-in player's id
    private static async Task<string> GameSignInAsync(RunningServer server, IPage page, Func<IPage, Task> act)
    {
        // LoginAsync builds the start address, hands it to PageBrowser and checks the address that
        // comes back, then trades its code for tokens. The callback does no more than what a
        // player would do on the page.
        var login = await GameSignIn.Client(server.BaseAddress, new PageBrowser(page, act)).LoginAsync();
        Assert.False(login.IsError, login.Error + " " + login.ErrorDescription);
        // "sub" is the standard claim for the signed-in subject; here it holds the same id that
        // Befriend.AccountAsync answered.
        return login.User.FindFirst("sub")!.Value;
    }

    // stands for the game's loopback listener: the browser's return to it is caught and answered here
    private sealed class PageBrowser(IPage page, Func<IPage, Task> act) : Duende.IdentityModel.OidcClient.Browser.IBrowser
    {
        /// <summary>
        /// Called by the OpenID Connect client with the address to open and the one to wait for. It
        /// opens the first, lets the callback act, and answers with the full return address, whose
        /// query the client needs.
        /// </summary>
        public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
        {
            string? back = null;
            // Compared as a prefix, because the sign-in server adds its query to the return
            // address.
            bool Returning(string url) => url.StartsWith(options.EndUrl, StringComparison.Ordinal);
            // Has to be in place before the page opens: nothing listens at the return address in
            // this test, so a return that got past the route would end in a connection error.
            await page.RouteAsync(Returning, async route =>
            {
                back = route.Request.Url;
                // Sends the browser on to the server's closing page. The relative path is resolved
                // against the start address: from /a/b, "../account/signed-in" gives
                // /account/signed-in on the same host.
                await route.FulfillAsync(new RouteFulfillOptions { Status = 303, Headers = new Dictionary<string, string>
                {
                    ["Location"] = new Uri(new Uri(options.StartUrl), "../account/signed-in").AbsoluteUri,
                } });
            });
            try
            {
                await page.GotoAsync(options.StartUrl);
                await act(page);
                // The closing page is reached through the route above, so waiting for it makes
                // sure that the return address was noted before it is read below.
                await page.WaitForURLAsync("**/account/signed-in");
                Assert.Equal("You are signed in", await page.InnerTextAsync("h1"));
            }
            finally
            {
                // The page is used again for the next sign-in, which adds a route of its own, so
                // this one is taken off even when the callback throws.
                await page.UnrouteAsync(Returning);
            }
            // With no address noted, the client gets an error result instead of an empty response,
            // and GameSignInAsync's assertion prints its text.
            return back is null
                ? new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "the browser never came back to the game" }
                : new BrowserResult { ResultType = BrowserResultType.Success, Response = back };
        }
    }
}
