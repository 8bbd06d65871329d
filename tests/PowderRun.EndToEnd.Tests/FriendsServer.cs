using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using PowderRun.Server;
using PowderRun.Server.Friends;

namespace PowderRun.EndToEnd.Tests;

/// <summary>
/// The real game server with its friends network, in this process on a loopback port, over a SQLite
/// file of its own. It can be stopped and started again on the same port and data.
/// </summary>
public sealed class FriendsServer : IAsyncDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("powderrun-e2e-server-");
    private WebApplication? _app;
    private string[] _store = [];

    /// <summary>The server's base address, ending with "/": also the sign-in issuer.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>The demo players seeded at start: first name to id.</summary>
    public Dictionary<string, string> Demo { get; } = [];

    /// <param name="postgres">A connection string: the server keeps everything in that PostgreSQL instead of a SQLite file.</param>
    public static async Task<FriendsServer> StartAsync(bool seedDemo = true, string? postgres = null)
    {
        var server = new FriendsServer();
        if (postgres is not null)
            server._store = ["--store", "postgres", "--connection", postgres];
        await server.StartOnAsync("http://127.0.0.1:0");
        if (seedDemo)
        {
            var lines = new StringWriter();
            await DemoSeed.RunAsync(server._app!.Services, lines);
            foreach (var line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var parts = line.Split(' ');
                server.Demo[parts[0]] = parts[^1];
            }
        }
        return server;
    }

    public async Task StopAsync()
    {
        if (_app is null)
            return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    /// <summary>Starts again on the same address and data, as after a restart.</summary>
    public Task RestartAsync() => StartOnAsync(Address.AbsoluteUri.TrimEnd('/'));

    /// <summary>The running server's services (its store, its friend graph).</summary>
    public IServiceProvider Services => _app?.Services ?? throw new InvalidOperationException("the server is stopped");

    public HttpClient Client(string? bearer = null)
    {
        var client = new HttpClient { BaseAddress = Address };
        if (bearer is not null)
            client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
        return client;
    }

    /// <summary>A game-protocol answer for <paramref name="url"/>, asked with <paramref name="bearer"/> (between frames, so not awaited).</summary>
    public string Get(string url, string bearer)
    {
        using var client = Client(bearer);
        using var response = client.Send(new HttpRequestMessage(HttpMethod.Get, url));
        using var body = new StreamReader(response.Content.ReadAsStream());
        return body.ReadToEnd();
    }

    private async Task StartOnAsync(string url)
    {
        _app = await ServerApp.BuildAsync(["--urls", url, "--data-dir", _data.FullName, "--rate-limit", "0", .. _store]);
        await _app.StartAsync();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Address = new Uri(address.TrimEnd('/') + "/");
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            _data.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
