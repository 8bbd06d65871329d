using PowderRun.Engine;
using PowderRun.Engine.Platform;

namespace PowderRun.Social;

/// <summary>Starts the game server's requests; they run in the background and are polled by their routines.</summary>
public static class GameServerCall
{
    /// <summary>
    /// Starts a GET of <paramref name="url"/> through the host's HTTP client, carrying the open login's token,
    /// since the server answers a request that names a player only for that player. This is the one place a
    /// request gets the token, and only addresses on the game server carry it, so no other host ever sees it.
    /// </summary>
    public static HttpRequest Get(GameHost host, string url)
    {
        string token = host.Services.Social.CurrentAccessToken?.Token ?? "";
        return token.Length > 0 && IsOnGameServer(url) ? host.Services.Http.Get(url, token) : host.Services.Http.Get(url);
    }

    /// <summary>Starts a POST of a text body (a run file) to the game server, with the token as <see cref="Get"/> sends it.</summary>
    public static HttpRequest PostText(GameHost host, string url, string body)
    {
        string token = host.Services.Social.CurrentAccessToken?.Token ?? "";
        return host.Services.Http.PostText(url, body, IsOnGameServer(url) ? token : "");
    }

    private static bool IsOnGameServer(string url)
    {
        string server = FacebookData.GameServer;
        if (!server.EndsWith('/'))
            server += "/";
        return url.StartsWith(server, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Waits until the request has an answer or an error.</summary>
    public static Wait Done(HttpRequest request) => Wait.Until(() => request.IsDone);
}
