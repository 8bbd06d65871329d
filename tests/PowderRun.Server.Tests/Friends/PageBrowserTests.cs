/*
 * Drives the sign-in and feed pages in Chromium through Playwright, against a server that each
 * test starts for itself on a Sqlite store. The first test walks one account through sign-up,
 * sign-out, a refused password and a good one, each step relying on the page the last one left
 * open. The second puts two posts in the feed through the graph with a Player, then signs in as
 * that player in the browser to see how they are shown. What the pages do is judged from the final
 * address, the visible text and the cookies.
 */
using Microsoft.Playwright;

namespace PowderRun.Server.Tests.Friends;

/// <summary>The network's pages in a real browser.</summary>
public sealed class PageBrowserTests
{
    [BrowserFact]
    public async Task TheSignInPageMakesAnAccountRefusesAWrongPasswordAndSignsIn()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        // Locals are disposed in reverse order, so the browser closes first, then Playwright, and
        // the server only after both.
        var (playwright, browser) = await SystemChromium.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 760 } });

        // Goto follows redirects and returns the last response, so the headers checked below are
        // those of the sign-in page, not of the redirect.
        var first = await page.GotoAsync(server.BaseAddress + "feed");
        Assert.EndsWith("/account/signin", new Uri(page.Url).AbsolutePath);
        // no script runs and no other site may frame the page
        Assert.Contains("frame-ancestors 'none'", first!.Headers["content-security-policy"]);
        Assert.Contains("default-src 'none'", first.Headers["content-security-policy"]);
        await page.ClickAsync("text=Create an account");
        // The markup in the name is the test: were it taken as HTML, the heading's inner text
        // below would lose its tags and read "Ann Lee".
        await page.FillAsync("#first_name", "Ann <b>Lee</b>");
        await page.FillAsync("#username", "ann");
        await page.FillAsync("#password", "snowfall-42");
        await page.ClickAsync("button[type=submit]");
        Assert.EndsWith("/feed", new Uri(page.Url).AbsolutePath);
        Assert.Equal("Ann <b>Lee</b>’s feed", await page.InnerTextAsync("h1"));

        await page.ClickAsync("text=Sign out");
        await page.FillAsync("#username", "ann");
        await page.FillAsync("#password", "not my password");
        await page.ClickAsync("button[type=submit]");
        Assert.Equal("Wrong username or password. Please try again.", await page.InnerTextAsync("[role=alert]"));
        // The refused form keeps the user name, which is why the next attempt fills in the
        // password alone.
        Assert.Equal("ann", await page.InputValueAsync("#username"));
        await SystemChromium.ShotAsync(page, "sign-in-wrong-password");

        await page.FillAsync("#password", "snowfall-42");
        await page.ClickAsync("button[type=submit]");
        Assert.EndsWith("/feed", new Uri(page.Url).AbsolutePath);
        // Single fails the test both when the cookie is missing and when two cookies carry the
        // name.
        var session = (await page.Context.CookiesAsync()).Single(c => c.Name == "powderrun.session");
        Assert.True(session.HttpOnly);
        Assert.Equal(SameSiteAttribute.Lax, session.SameSite);
    }

    [BrowserFact]
    public async Task TheFeedAsksSignedOutAndShowsThePostWithItsPictureAndAWorkingLink()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        var site = server.BaseAddress.AbsoluteUri;
        await ann.PostAsync("graph/me/feed", new Dictionary<string, string>
        {
            ["link"] = site + "ForGames/PowderRun/FacebookLink.php",
            ["name"] = "Slope #12 beat!",
            ["caption"] = "",
            ["description"] = "I completed Slope #12 and earned a Gold Trophy! Can you?",
            ["picture"] = site + "ForGames/PowderRun/FacebookShareImages/ZEMSki_Share_Gold.png",
            ["source"] = "",
        });
        // Posted second, yet expected first on the page, since the feed lists the newest post on
        // top.
        await ann.PostAsync("graph/me/feed", new Dictionary<string, string>
        {
            ["link"] = "javascript:alert(1)", ["name"] = "<script>alert(2)</script>", ["picture"] = "data:image/png;base64,AAAA",
        });
        var (playwright, browser) = await SystemChromium.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 640, Height = 900 } });
        var dialogs = 0;
        // With a listener attached, Playwright leaves each dialog to it, and an unanswered one
        // would block the page; so it is counted and dismissed.
        page.Dialog += (_, dialog) => { dialogs++; _ = dialog.DismissAsync(); };

        await page.GotoAsync(site + "feed");
        Assert.EndsWith("/account/signin", new Uri(page.Url).AbsolutePath);
        await SystemChromium.ShotAsync(page, "sign-in");
        await page.FillAsync("#username", "ann");
        // Player.NewAsync takes no password, so this has to match the one the game sign-in helper
        // registers.
        await page.FillAsync("#password", "snowfall-42");
        await page.ClickAsync("button[type=submit]");

        Assert.EndsWith("/feed", new Uri(page.Url).AbsolutePath);
        var posts = page.Locator("article.post");
        Assert.Equal(2, await posts.CountAsync());
        // the unsafe post shows its words as text, with neither a link nor a picture
        Assert.Equal("<script>alert(2)</script>", await posts.Nth(0).Locator("h2").InnerTextAsync());
        Assert.Equal(0, await posts.Nth(0).Locator("a, img.picture").CountAsync());
        var post = posts.Nth(1);
        // A failed image also reports complete, so only a natural width above zero proves that the
        // picture arrived and was decoded.
        Assert.True(await post.Locator("img.picture").EvaluateAsync<bool>("img => img.complete && img.naturalWidth > 0"));
        await SystemChromium.ShotAsync(page, "feed");
        await post.Locator("a", new() { HasText = "Slope #12 beat!" }).ClickAsync();
        Assert.EndsWith("/ForGames/PowderRun/FacebookLink.php", new Uri(page.Url).AbsolutePath);
        Assert.Equal("PowderRun", await page.InnerTextAsync("h1"));
        // Checked last, so that an alert from loading the feed or from following the link is
        // counted too.
        Assert.Equal(0, dialogs);
    }
}
