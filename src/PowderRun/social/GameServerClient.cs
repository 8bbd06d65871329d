using PowderRun.Engine;
using PowderRun.Engine.Platform;

namespace PowderRun.Social;

/// <summary>
/// Sends the game's requests to its server. The one place where a request gets the player's access token:
/// only addresses on the game server carry it, so no other host ever sees it.
/// </summary>
public static class GameServerClient
{
    public static HttpRequest Get(string url)
    {
        var services = GameHost.Current.Services;
        string token = services.Social.CurrentAccessToken?.Token ?? "";
        return token.Length > 0 && IsOnGameServer(url) ? services.Http.Get(url, token) : services.Http.Get(url);
    }

    private static bool IsOnGameServer(string url)
    {
        string server = FacebookData.GameServer;
        if (!server.EndsWith('/'))
            server += "/";
        return url.StartsWith(server, StringComparison.OrdinalIgnoreCase);
    }
}
