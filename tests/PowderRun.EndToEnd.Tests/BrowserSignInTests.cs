using Microsoft.Playwright;
using PowderRun.Server.Tests.Friends;
using PowderRun.Engine.Platform;
using PowderRun.Screens;
using PowderRun.State;

namespace PowderRun.EndToEnd.Tests;

/// <summary>The sign-in pages in a real browser (the system's Chromium), with the headless game waiting on loopback.</summary>
public sealed class BrowserSignInTests : AgainstTheServer, IAsyncLifetime
{
    private IPlaywright? _playwright;
    private IBrowser? _browser;

    protected override bool SeedDemo => false;

    async Task IAsyncLifetime.InitializeAsync()
    {
        await InitializeAsync();
        (_playwright, _browser) = await SystemChromium.LaunchAsync();
    }

    async Task IAsyncLifetime.DisposeAsync()
    {
        if (_browser is not null)
            await _browser.DisposeAsync();
        _playwright?.Dispose();
        await DisposeAsync();
    }

    /// <summary>The system browser, as the game opens it: a fresh page on the address, worked by <paramref name="script"/>.</summary>
    private sealed class ChromiumOpener(IBrowser browser, Func<IPage, Task> script) : IUrlOpener
    {
        public Task Done { get; private set; } = Task.CompletedTask;

        public bool Open(string url)
        {
            Done = Task.Run(async () =>
            {
                await using var context = await browser.NewContextAsync();
                var page = await context.NewPageAsync();
                await page.GotoAsync(url);
                await script(page);
            });
            return true;
        }
    }

    [BrowserFact]
    public async Task APlayerCreatesAnAccountIsRefusedAWrongPasswordSignsInAndTheTitleShowsThem()
    {
        // an account made on the network's own pages
        await using (var context = await _browser!.NewContextAsync())
        {
            var page = await context.NewPageAsync();
            await page.GotoAsync(Server.Address + "account/create");
            await page.FillAsync("#first_name", "Lena");
            await page.FillAsync("#username", "lena");
            await page.FillAsync("#password", "powder-snow-7");
            await page.ClickAsync("button[type=submit]");
            // a made account goes on to the feed; until then the account may not exist yet. Waiting
            // for the feed's load event as well can miss it when the redirect has already finished.
            await page.WaitForURLAsync(Server.Address + "feed", new() { WaitUntil = WaitUntilState.Commit });
            Assert.Equal(0, await page.Locator("[role=alert]").CountAsync());
        }

        var opener = new ChromiumOpener(_browser, async page =>
        {
            await page.FillAsync("#username", "lena");
            await page.FillAsync("#password", "not-my-password");
            await page.ClickAsync("button[type=submit]");
            await page.Locator("[role=alert]").WaitForAsync();
            Assert.Contains("Wrong username or password", await page.Locator("[role=alert]").InnerTextAsync());
            await SystemChromium.ShotAsync(page, "game-signin-refused");
            await page.FillAsync("#password", "powder-snow-7");
            await page.ClickAsync("button[type=submit]");
            await page.GetByText("You are signed in").WaitForAsync();
        });

        using var game = PressConnect("game", opener);
        var title = Title(game);

        Assert.True(game.RunUntil(() => title.FacebookIDText!.Value == "Signed in as Lena", 60),
            opener.Done.Exception?.ToString() ?? game.LogText);
        await opener.Done;
        Assert.Equal("Signed in as Lena", title.FacebookIDText!.Value);
        Assert.False(title.FacebookConnectButton!.ActiveSelf);
    }
}
