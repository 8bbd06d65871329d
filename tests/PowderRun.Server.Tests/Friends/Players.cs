/*
 * Lets the tests act as one signed-in player against a running server. NewAsync signs a new player
 * in through a form browser and keeps the id and tokens; the constructor instead takes ones
 * already issued, which is how a test points the same player at a second server. Requests go out
 * through the server's shared client with a bearer token: SendAsync and PostTextAsync hand back
 * status and body for the test to judge, while GraphAsync and PostAsync insist on 200 and parse
 * the JSON.
 */
using System.Net.Http.Headers;
using System.Text.Json;

namespace PowderRun.Server.Tests.Friends;

/// <summary>A signed-in player as the game holds it: id, tokens, and a browser with the web session.</summary>
public sealed class Player(RunningServer server, FormBrowser browser, string id, string accessToken, string refreshToken) : IDisposable
{
    public string Id { get; } = id;

    public string AccessToken { get; set; } = accessToken;

    public string RefreshToken { get; set; } = refreshToken;

    public FormBrowser Browser { get; } = browser;

    public static async Task<Player> NewAsync(RunningServer server, string firstName, string userName)
    {
        var browser = new FormBrowser(server.BaseAddress);
        var login = await GameSignIn.NewPlayerAsync(server.BaseAddress, browser, firstName, userName);
        // The player's id is the token's "sub" claim, the same id the game paths carry.
        return new Player(server, browser, login.User.FindFirst("sub")!.Value, login.AccessToken, login.RefreshToken);
    }

    /// <summary>Sends a request with the player's access token.</summary>
    public async Task<(int Status, string Body)> SendAsync(HttpMethod method, string path, IReadOnlyDictionary<string, string>? form = null,
        string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        // A given token replaces the player's own for this one request; null falls back to
        // AccessToken as it stands at the time of the call.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token ?? AccessToken);
        if (form is not null)
        {
            request.Content = new FormUrlEncodedContent(form);
        }
        using var response = await server.Client.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>POSTs a text body (a run file) with the player's access token.</summary>
    public async Task<(int Status, string Body)> PostTextAsync(string path, string text)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(text, System.Text.Encoding.UTF8, "text/plain") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AccessToken);
        using var response = await server.Client.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<JsonElement> GraphAsync(string path)
    {
        var (status, body) = await SendAsync(HttpMethod.Get, path);
        Assert.True(status == 200, $"{path} answered {status}: {body}");
        // The document is left undisposed because the returned element reads from it and would
        // throw once it was disposed.
        return JsonDocument.Parse(body).RootElement;
    }

    public async Task<JsonElement> PostAsync(string path, IReadOnlyDictionary<string, string> form)
    {
        var (status, body) = await SendAsync(HttpMethod.Post, path, form);
        Assert.True(status == 200, $"{path} answered {status}: {body}");
        return JsonDocument.Parse(body).RootElement;
    }

    /// <summary>The ids of a graph list answer's records.</summary>
    public async Task<string[]> IdsAsync(string path) =>
        (await GraphAsync(path)).GetProperty("data").EnumerateArray().Select(r => r.GetProperty("id").GetString()!).ToArray();

    /// <summary>
    /// Only the browser is owned here; the server belongs to the test and may serve several
    /// players.
    /// </summary>
    public void Dispose() => Browser.Dispose();
}
