/*
 * Checks that requests over --rate-limit are refused, counted both by address and by player id.
 * Each test starts a server with its own limit, uses it up with cheap reads, and then sends a
 * score as the request to be refused, because a write leaves a trace if it gets through.
 * ClientFrom supplies clients with other source addresses.
 */
using System.Net;
using System.Net.Sockets;

namespace PowderRun.Server.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task RequestsOverTheLimitGet429WithRetryAfter()
    {
        await using var server = await RunningServer.StartAsync(StoreKind.Sqlite, "--rate-limit", "3");
        for (var i = 0; i < 3; i++)
        {
            await server.OkAsync(Paths.GiftCount("11"));
        }

        var refused = await server.GetAsync(Paths.ScoreSend("11", 2, 100, 2));

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.InRange(int.Parse(refused.RetryAfter!), 1, 60);
        // the refused write did nothing, and another address is counted apart
        using var other = ClientFrom("127.0.0.2", server.BaseAddress);
        // Player 22 asks for a ranking that includes 11; the answer 0 means that no score of 11
        // was stored.
        Assert.Equal("0", await other.GetStringAsync(Paths.Ranked("22", 2, "11")));
    }

    [Fact]
    public async Task OnePlayersRequestsAreLimitedWhateverTheirAddress()
    {
        await using var server = await RunningServer.StartAsync(StoreKind.Sqlite, "--rate-limit", "3");
        // Each address sends a single request, far below the limit of 3, so only the shared player
        // id can bring about the refusal that follows.
        foreach (var address in new[] { "127.0.0.2", "127.0.0.3", "127.0.0.4" })
        {
            using var client = ClientFrom(address, server.BaseAddress);
            Assert.Equal("0", await client.GetStringAsync(Paths.GiftCount("11")));
        }

        using var fourth = ClientFrom("127.0.0.5", server.BaseAddress);
        using var refused = await fourth.GetAsync(Paths.ScoreSend("11", 2, 100, 2));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        // the refused write did nothing, and another player from that address is counted apart
        Assert.Equal("0", await fourth.GetStringAsync(Paths.Ranked("22", 2, "11")));
    }

    [Fact]
    public async Task ALimitOfZeroTurnsItOff()
    {
        await using var server = await RunningServer.StartAsync(StoreKind.Sqlite, "--rate-limit", "0");
        // Fifty requests in a row, and OkAsync has to succeed on each.
        for (var i = 0; i < 50; i++)
        {
            await server.OkAsync(Paths.GiftCount("11"));
        }
    }

    /// <summary>A client whose requests come from another loopback address.</summary>
    public static HttpClient ClientFrom(string localAddress, Uri baseAddress) =>
        new(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Binding before connecting fixes the address the server sees; port 0 leaves the
                // choice of port to the system.
                socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                // The stream owns the socket, so closing the connection closes the socket with it.
                return new NetworkStream(socket, ownsSocket: true);
            },
        })
        { BaseAddress = baseAddress };
}
