using PowderRun.Engine;
using PowderRun.Engine.Platform;

namespace PowderRun.Social;

/// <summary>Starts the game server's requests; they run in the background and are polled by their routines.</summary>
public static class GameServerCall
{
    /// <summary>
    /// Starts a GET of <paramref name="url"/> through the host's HTTP client, carrying the open login's token,
    /// since the server answers a request that names a player only for that player.
    /// </summary>
    public static HttpRequest Get(GameHost host, string url) =>
        host.Services.Http.Get(url, host.Services.Social.CurrentAccessToken?.Token ?? "");

    /// <summary>Waits until the request has an answer or an error.</summary>
    public static Wait Done(HttpRequest request) => Wait.Until(() => request.IsDone);
}
