/*
 * Walks one player through the account page in Chromium: sign in by the form, change the password,
 * then sign out everywhere. The steps depend on each other, since the session count after the
 * password change means something only against the three sessions counted before it.
 */
using Microsoft.Playwright;

namespace PowderRun.Server.Tests.Friends;

/// <summary>The player's own account page in a real browser.</summary>
public sealed class AccountPageBrowserTests
{
    [BrowserFact]
    public async Task ThePageChangesThePasswordListsTheSessionsAndSignsOutEverywhere()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        var (playwright, browser) = await SystemChromium.LaunchAsync();
        // Disposal runs in reverse order of declaration, so the browser closes before the
        // Playwright driver that controls it.
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 900 } });
        await page.GotoAsync(server.BaseAddress + "account/signin");
        await page.FillAsync("#username", "ann");
        await page.FillAsync("#password", "snowfall-42");
        await page.ClickAsync("button[type=submit]");

        await page.ClickAsync("header >> text=Account");
        Assert.EndsWith("/account", new Uri(page.Url).AbsolutePath);
        // this browser, the form browser that made the account, and the game
        Assert.Equal(3, await page.Locator("li.session").CountAsync());
        Assert.Contains("This browser", await page.InnerTextAsync("#sessions"));

        await page.FillAsync("#current_password", "snowfall-42");
        await page.FillAsync("#new_password", "avalanche-77");
        await page.ClickAsync("text=Change password");
        Assert.Equal("Your password was changed, and every other session was signed out.", await page.InnerTextAsync("[role=status]"));
        // From three sessions to one: the change ends the form browser's and the game's, and keeps
        // the one that made it.
        Assert.Equal(1, await page.Locator("li.session").CountAsync());
        await SystemChromium.ShotAsync(page, "account-page");

        await page.ClickAsync("text=Sign out everywhere");
        Assert.EndsWith("/account/signin", new Uri(page.Url).AbsolutePath);
        // Landing on the sign-in page could be a mere redirect of the button; asking for the feed
        // shows that the session itself is gone.
        await page.GotoAsync(server.BaseAddress + "feed");
        Assert.EndsWith("/account/signin", new Uri(page.Url).AbsolutePath);
    }
}
