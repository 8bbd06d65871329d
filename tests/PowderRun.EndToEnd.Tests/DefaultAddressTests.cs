/*
 * Parses the game's default server address and the server's default URL, comparing scheme, host
 * and port, so paths don't count.
 */
using PowderRun.Server;

namespace PowderRun.EndToEnd.Tests;

public sealed class DefaultAddressTests
{
    [Fact]
    public void AServerStartedWithoutAnAddressIsTheGamesDefaultServer()
    {
        var game = new Uri(new DeploymentSettings().GameServer);
        var server = new Uri(ServerApp.DefaultUrl);
        Assert.Equal((game.Scheme, game.Host, game.Port), (server.Scheme, server.Host, server.Port));
    }
}
