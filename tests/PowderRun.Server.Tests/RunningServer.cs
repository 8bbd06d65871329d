using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Time.Testing;

namespace PowderRun.Server.Tests;

/// <summary>
/// The server started in this process on a free loopback port, over its own fresh store, with a
/// clock the test moves.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Func<Task> _cleanUp;

    private RunningServer(WebApplication app, HttpClient client, FakeTimeProvider clock, Func<Task> cleanUp)
    {
        _app = app;
        Client = client;
        Clock = clock;
        _cleanUp = cleanUp;
    }

    public HttpClient Client { get; }

    /// <summary>The server's services, for a test that sets up what no endpoint offers (two players made friends) or looks inside its store.</summary>
    public IServiceProvider Services => _app.Services;

    public FakeTimeProvider Clock { get; }

    /// <summary>The server's address, ending with "/".</summary>
    public Uri BaseAddress => Client.BaseAddress!;

    /// <summary>After the store's arguments: game requests need the player's access token.</summary>
    public const string Guarded = "--open-protocol=false";

    /// <summary>Starts a server over a new empty store, answering game requests without access tokens.</summary>
    public static async Task<RunningServer> StartAsync(StoreKind store, params string[] extraArgs)
    {
        var (storeArgs, cleanUp) = await NewStoreAsync(store);
        try
        {
            return await StartAsync([.. storeArgs, .. extraArgs], cleanUp, new FakeTimeProvider(DateTimeOffset.Parse("2026-01-05T10:00:00Z")));
        }
        catch
        {
            await cleanUp();
            throw;
        }
    }

    /// <summary>Arguments for a new empty store, and what removes it afterwards.</summary>
    public static async Task<(string[] Args, Func<Task> CleanUp)> NewStoreAsync(StoreKind store)
    {
        if (store == StoreKind.Postgres)
        {
            var (connection, schema) = await PostgresDatabase.CreateSchemaAsync();
            return (["--store", "postgres", "--connection", connection], () => PostgresDatabase.DropSchemaAsync(schema));
        }
        var dir = Directory.CreateTempSubdirectory("powderrun-server-");
        return (["--data-dir", dir.FullName], () =>
        {
            dir.Delete(recursive: true);
            return Task.CompletedTask;
        });
    }

    /// <summary>
    /// Starts a server with the given arguments and clock; <paramref name="cleanUp"/> runs after it stops.
    /// Game requests are answered without access tokens, as the protocol tests send them, unless the
    /// arguments hold <see cref="Guarded"/>.
    /// </summary>
    public static async Task<RunningServer> StartAsync(string[] args, Func<Task> cleanUp, FakeTimeProvider clock)
    {
        var app = await ServerApp.BuildAsync(
            ["--urls", "http://127.0.0.1:0", "--open-protocol", .. args],
            services => services.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock)));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var client = new HttpClient { BaseAddress = new Uri(address.TrimEnd('/') + "/") };
        return new RunningServer(app, client, clock, cleanUp);
    }

    /// <summary>GETs a path and query as the game writes it (no leading "/").</summary>
    public async Task<Answer> GetAsync(string pathAndQuery)
    {
        using var response = await Client.GetAsync(pathAndQuery);
        var body = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, body, response.Headers.RetryAfter?.ToString());
    }

    /// <summary>GETs and insists on a 200 answer; returns its body.</summary>
    public async Task<string> OkAsync(string pathAndQuery)
    {
        var answer = await GetAsync(pathAndQuery);
        Assert.True(answer.Status == System.Net.HttpStatusCode.OK, $"{(pathAndQuery.Length > 120 ? pathAndQuery[..120] + "…" : pathAndQuery)} answered {(int)answer.Status}: {answer.Body}");
        return answer.Body;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _cleanUp();
    }
}
