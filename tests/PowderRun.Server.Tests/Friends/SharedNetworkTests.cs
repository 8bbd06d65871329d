/*
 * Shows that what one server issues is good on another that shares its database. A player signs in
 * on the first server, then uses the access token, sends a run and renews on the second; the
 * renewed token goes back to the first to read that run. Last, the web session's cookies are
 * carried over to a browser on the second.
 */
namespace PowderRun.Server.Tests.Friends;

public sealed class SharedNetworkTests
{
    [Theory, PostgresStore]
    public async Task ServersOnOneDatabaseAcceptEachOthersTokensAndSessions(StoreKind store)
    {
        await using var servers = await SharedServers.StartAsync(store);
        var (first, second) = (servers.First, servers.Second);

        using var ann = await Player.NewAsync(first, "Ann", "ann");
        using var onSecond = new Player(second, new FormBrowser(second.BaseAddress), ann.Id, ann.AccessToken, ann.RefreshToken);

        Assert.Equal(ann.Id, (await onSecond.GraphAsync("graph/me")).GetProperty("id").GetString());
        var run = Runs.BotRun.For(1);
        Assert.Equal((200, "OK"), await onSecond.PostTextAsync(Runs.BotRun.Send(ann.Id, run), run.Write()));
        using var renewal = await second.Client.PostAsync("connect/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token", ["refresh_token"] = ann.RefreshToken, ["client_id"] = "powderrun-desktop",
        }));
        var renewed = System.Text.Json.JsonDocument.Parse(await renewal.Content.ReadAsStringAsync()).RootElement;
        Assert.True(renewal.IsSuccessStatusCode, renewed.ToString());
        // Read from the first server though the run was sent to the second, with the renewed token
        // passed in because ann still holds the old one.
        Assert.Equal((200, $"1~1~{run.TimeCode}~{run.Trophy}~"), await ann.SendAsync(HttpMethod.Get, Paths.ScoresSync(ann.Id, 0, "", ""),
            token: renewed.GetProperty("access_token").GetString()));

        // the web session made on the first server is good on the second (cookies are per host, not port)
        using var browser = new FormBrowser(second.BaseAddress);
        foreach (System.Net.Cookie cookie in ann.Browser.Cookies.GetAllCookies())
        {
            // Only name and value are copied, so the container takes the cookie's domain from the
            // second server's address.
            browser.Cookies.Add(second.BaseAddress, new System.Net.Cookie(cookie.Name, cookie.Value));
        }
        var feed = await browser.OpenAsync("feed");
        Assert.Contains("Ann’s feed", feed.Body);
    }
}
