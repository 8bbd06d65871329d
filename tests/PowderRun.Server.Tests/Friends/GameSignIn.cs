using System.Net;
using System.Net.Sockets;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;

namespace PowderRun.Server.Tests.Friends;

/// <summary>
/// Signs in as the game does: the OpenID Connect client with PKCE, a loopback redirect on a free
/// port, and a browser (here a <see cref="FormBrowser"/>) that a script drives through the pages.
/// </summary>
public sealed class GameSignIn(FormBrowser browser, Func<FormBrowser, Task> signIn) : IBrowser
{
    public static OidcClient Client(Uri server, IBrowser browser, string? redirect = null) => new(new OidcClientOptions
    {
        Authority = server.AbsoluteUri,
        ClientId = "powderrun-desktop",
        Scope = "openid profile offline_access",
        RedirectUri = redirect ?? $"http://127.0.0.1:{FreePort()}/",
        Browser = browser,
        Policy = new Policy { Discovery = new() { RequireHttps = false } },
    });

    /// <summary>Signs in and answers the tokens; <paramref name="signIn"/> works the pages from the first one shown.</summary>
    public static async Task<LoginResult> RunAsync(Uri server, FormBrowser browser, Func<FormBrowser, Task> signIn)
    {
        var result = await Client(server, new GameSignIn(browser, signIn)).LoginAsync();
        Assert.False(result.IsError, result.Error + " " + result.ErrorDescription);
        return result;
    }

    /// <summary>Creates an account on the sign-in page and signs the game in with it.</summary>
    public static Task<LoginResult> NewPlayerAsync(Uri server, FormBrowser browser, string firstName, string userName,
        string password = "snowfall-42") =>
        RunAsync(server, browser, async b =>
        {
            await b.OpenAsync("account/create?returnUrl=" + Uri.EscapeDataString(ReturnUrl(b.Current.Address)));
            await b.SubmitAsync("/account/create", new Dictionary<string, string>
            {
                ["first_name"] = firstName, ["username"] = userName, ["password"] = password,
            });
        });

    /// <summary>Signs the game in with an existing account.</summary>
    public static Task<LoginResult> ExistingPlayerAsync(Uri server, FormBrowser browser, string userName, string password = "snowfall-42") =>
        RunAsync(server, browser, b => b.SubmitAsync("/account/signin", new Dictionary<string, string>
        {
            ["username"] = userName, ["password"] = password,
        }));

    public static string ReturnUrl(Uri page) =>
        System.Web.HttpUtility.ParseQueryString(page.Query)["returnUrl"] ?? "";

    public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
    {
        await browser.OpenAsync(options.StartUrl);
        if (browser.LeftTo is null)
        {
            await signIn(browser);
        }
        var back = browser.LeftTo;
        return back is not null && back.AbsoluteUri.StartsWith(options.EndUrl, StringComparison.Ordinal)
            ? new BrowserResult { ResultType = BrowserResultType.Success, Response = back.AbsoluteUri }
            : new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = $"stopped on {browser.Current.Address}: {browser.Current.Body}" };
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
