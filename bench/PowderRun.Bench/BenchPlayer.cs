/*
 * Signs a new account up on a running server and keeps its subject id and tokens. NewAsync gives
 * the OpenID Connect client a SignUp wrapped around a form browser; LoginAsync calls back into
 * SignUp with the address to start from, and SignUp works the pages until the server redirects to
 * the client's own address. The client exchanges that response for the tokens. Trouble on the
 * pages comes back as an error result, which NewAsync turns into an exception.
 */
using System.Net;
using System.Net.Sockets;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using PowderRun.Testing.Web;

namespace PowderRun.Bench;

/// <summary>
/// A player signed in to a server as the game signs in: an account made on the sign-in page, then the
/// code flow with PKCE through the OpenID Connect client, the pages worked by a form browser.
/// </summary>
internal sealed record BenchPlayer(string Id, string AccessToken, string RefreshToken)
{
    public const string ClientId = "powderrun-desktop";

    /// <summary>
    /// The user name must be new to the server, since the flow creates an account instead of
    /// signing in to an existing one.
    /// </summary>
    public static async Task<BenchPlayer> NewAsync(Uri server, string userName)
    {
        using var browser = new FormBrowser(server);
        // The offline_access scope asks for the refresh token, and RequireHttps is off so that a
        // plain http server address is accepted.
        var client = new OidcClient(new OidcClientOptions
        {
            Authority = server.AbsoluteUri,
            ClientId = ClientId,
            Scope = "openid profile offline_access",
            RedirectUri = $"http://127.0.0.1:{FreePort()}/",
            Browser = new SignUp(browser, userName),
            Policy = new Policy { Discovery = new() { RequireHttps = false } },
        });
        var login = await client.LoginAsync();
        if (login.IsError)
        {
            throw new InvalidOperationException($"signing {userName} in failed: {login.Error} {login.ErrorDescription}");
        }
        return new BenchPlayer(login.User.FindFirst("sub")!.Value, login.AccessToken, login.RefreshToken);
    }

    private sealed class SignUp(FormBrowser browser, string userName) : IBrowser
    {
        public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
        {
            // This visit has to come first: it starts the authorization request, and the page it
            // lands on carries the returnUrl that leads back into that request once the account
            // exists.
            await browser.OpenAsync(options.StartUrl);
            var returnUrl = System.Web.HttpUtility.ParseQueryString(browser.Current.Address.Query)["returnUrl"] ?? "";
            await browser.OpenAsync("account/create?returnUrl=" + Uri.EscapeDataString(returnUrl));
            await browser.SubmitAsync("/account/create", new Dictionary<string, string>
            {
                ["first_name"] = "Bench", ["username"] = userName, ["password"] = "bench-snowfall-42",
            });
            // Success means the browser was sent to an address beginning with the redirect
            // address. Otherwise the error names the page it stopped on, the text of its error
            // element (empty when there is none) and the HTTP status.
            return browser.LeftTo is { } back && back.AbsoluteUri.StartsWith(options.EndUrl, StringComparison.Ordinal)
                ? new BrowserResult { ResultType = BrowserResultType.Success, Response = back.AbsoluteUri }
                : new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = $"stopped on {browser.Current.Address}: {System.Text.RegularExpressions.Regex.Match(browser.Current.Body, "class=\"error\"[^>]*>([^<]*)").Groups[1].Value} ({(int)browser.Current.Status})" };
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which is released again on return; the
        // number only serves to form the redirect address.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
