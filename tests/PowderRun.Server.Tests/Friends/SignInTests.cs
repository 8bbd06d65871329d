/*
 * Takes a player through sign-in as the game does it: a login client from GameSignIn opens and
 * submits pages through a FormBrowser, and the tokens it gets are tried on the graph endpoints.
 * Each test starts its own server, so accounts from one test are not there in another, and a test
 * that needs an account makes it with Player.NewAsync first. The restart test is the exception in
 * sharing state between two servers: they use one store, one clock and one address.
 */
using System.Net;
using System.Text.Json;

namespace PowderRun.Server.Tests.Friends;

public sealed class SignInTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task ANewPlayerSignsTheGameInAndTheGraphKnowsThem(StoreKind store)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann.lee");

        Assert.Matches("^[1-9][0-9]*$", ann.Id);
        Assert.False(string.IsNullOrEmpty(ann.RefreshToken));
        var me = await ann.GraphAsync("graph/me?fields=id,first_name,picture.width(100).height(100)");
        Assert.Equal(ann.Id, me.GetProperty("id").GetString());
        Assert.Equal("Ann", me.GetProperty("first_name").GetString());
        var picture = me.GetProperty("picture").GetProperty("data");
        Assert.Equal($"{server.BaseAddress}pictures/{ann.Id}.png?size=100", picture.GetProperty("url").GetString());
        Assert.Equal(100, picture.GetProperty("width").GetInt32());

        // The address in the graph's answer is fetched as it stands, so this also shows that the
        // picture link leads somewhere and not just that it is spelled as expected.
        using var png = await server.Client.GetAsync(new Uri(picture.GetProperty("url").GetString()!));
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
        // A PNG file starts with these four bytes, so the body is checked as well as the content
        // type it claims.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], (await png.Content.ReadAsByteArrayAsync())[..4]);
    }

    public static TheoryData<string, string?> RefusedTokens => new()
    {
        { "no token", null },
        { "garbage", "not-a-token" },
    };

    [Fact]
    public async Task TheGraphRefusesARequestWithoutAValidToken()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        foreach (var token in new[] { null, "not-a-token", "eyJhbGciOiJub25lIn0.e30." })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "graph/me/friends?limit=500");
            // For the null entry no Authorization header is set at all, which is a different case
            // from a header holding a bad token.
            if (token is not null)
            {
                request.Headers.Authorization = new("Bearer", token);
            }
            using var response = await server.Client.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error");
            Assert.False(string.IsNullOrEmpty(error.GetProperty("message").GetString()));
        }
    }

    [Fact]
    public async Task AWrongPasswordGetsTheFormAgainAndNoCode()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        // The player is made and disposed at once because only the account is wanted: with the
        // username known to the server, the password is the one thing wrong in the attempt below.
        using (await Player.NewAsync(server, "Ann", "ann"))
        {
        }
        using var browser = new FormBrowser(server.BaseAddress);
        var client = GameSignIn.Client(server.BaseAddress, new GameSignIn(browser, b => b.SubmitAsync("/account/signin",
            new Dictionary<string, string> { ["username"] = "ann", ["password"] = "wrong password" })));

        var result = await client.LoginAsync();

        Assert.True(result.IsError);
        // LeftTo stays null as long as the browser was not sent on to the game's redirect address,
        // which is where a code would have been delivered.
        Assert.Null(browser.LeftTo);
        Assert.Contains("Wrong username or password", browser.Current.Body);
        // The form comes back with the typed username filled in, so the player has to retype only
        // the password.
        Assert.Contains("name=\"username\" autocomplete=\"username\" required value=\"ann\"", browser.Current.Body);
        Assert.DoesNotContain(browser.Cookies.GetAllCookies(), c => c.Name == "powderrun.session");
    }

    /// <summary>
    /// Each row is a redirect address and whether the server takes it. The test puts 49321 in place
    /// of {port}, so the first row becomes a loopback address with a port nobody registered, and
    /// the second has no port; both must pass, while a change of scheme, host, path, query or
    /// spelling must fail.
    /// </summary>
    public static TheoryData<string, bool> RedirectAddresses => new()
    {
        { "http://127.0.0.1:{port}/", true },
        { "http://127.0.0.1/", true },
        { "http://localhost:{port}/", false },
        { "http://127.0.0.2:{port}/", false },
        { "https://127.0.0.1:{port}/", false },
        { "http://127.0.0.1:{port}/elsewhere", false },
        { "http://127.0.0.1:{port}/?next=x", false },
        { "http://evil.example:{port}/", false },
        { "http://127.0.0.1@evil.example/", false },
        // other spellings of the loopback address than the registered one
        { "http://127.1:{port}/", false },
        { "http://0x7f000001:{port}/", false },
        { "http://2130706433:{port}/", false },
        { "HTTP://127.0.0.1:{port}/", false },
        { "http://127.0.0.1:{port}/%2e/", false },
    };

    [Theory, MemberData(nameof(RedirectAddresses))]
    public async Task OnlyTheRegisteredLoopbackAddressIsAcceptedOnAnyPort(string address, bool accepted)
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var browser = new FormBrowser(server.BaseAddress);
        var redirect = address.Replace("{port}", "49321");
        // The sign-in callback does nothing because the login is only prepared here; the test
        // opens the start address itself and looks at the first page.
        var client = GameSignIn.Client(server.BaseAddress, new GameSignIn(browser, b => Task.CompletedTask), redirect);
        var start = await client.PrepareLoginAsync();

        var page = await browser.OpenAsync(start.StartUrl);

        if (accepted)
        {
            Assert.Null(browser.LeftTo);
            Assert.Contains("/account/signin", page.Address.AbsolutePath);
        }
        else
        {
            // A refused address must not be visited even to report the error: the server answers
            // 400 with a page of its own that names redirect_uri.
            Assert.Null(browser.LeftTo);
            Assert.Equal(HttpStatusCode.BadRequest, page.Status);
            Assert.Contains("redirect_uri", page.Body);
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task ARefreshTokenStillWorksAfterTheServerRestarts(StoreKind store)
    {
        // The store is made apart from either server so that it outlives the first one; cleanUp
        // runs in the finally block, after the second server is disposed.
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        var clock = NetworkServer.NowClock();
        try
        {
            // Declared outside the block because the player and the first server are disposed at
            // its end, and these values are needed afterwards.
            string refresh, id, address;
            await using (var first = await RunningServer.StartAsync(storeArgs, () => Task.CompletedTask, clock))
            {
                using var ann = await Player.NewAsync(first, "Ann", "ann");
                (refresh, id, address) = (ann.RefreshToken, ann.Id, first.BaseAddress.AbsoluteUri.TrimEnd('/'));
            }
            // tokens name the address that issued them: the restarted server listens there again
            await using var second = await RunningServer.StartAsync([.. storeArgs, "--urls", address], () => Task.CompletedTask, clock);
            // The clock moves three days on before the renewal, so the refresh token has to last
            // that long as well as survive the restart.
            clock.Advance(TimeSpan.FromDays(3));
            var client = GameSignIn.Client(second.BaseAddress, new GameSignIn(new FormBrowser(second.BaseAddress), _ => Task.CompletedTask));

            var renewed = await client.RefreshTokenAsync(refresh);

            Assert.False(renewed.IsError, renewed.Error + " " + renewed.ErrorDescription);
            // The renewed access token is used on the graph to show that it works and still
            // belongs to the same player id.
            using var again = new Player(second, new FormBrowser(second.BaseAddress), id, renewed.AccessToken, renewed.RefreshToken);
            Assert.Equal(id, (await again.GraphAsync("graph/me")).GetProperty("id").GetString());
        }
        finally
        {
            await cleanUp();
        }
    }
}
