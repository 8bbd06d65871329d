namespace PowderRun.Server.Tests.Friends;

/// <summary>
/// Two servers checking game requests' tokens, on one new database, that players reach through one
/// address, the issuer (here the first server's); the database is removed once both have stopped.
/// </summary>
public sealed class SharedServers : IAsyncDisposable
{
    private readonly Func<Task> _cleanUp;

    private SharedServers(RunningServer first, RunningServer second, Func<Task> cleanUp) =>
        (First, Second, _cleanUp) = (first, second, cleanUp);

    public RunningServer First { get; }

    public RunningServer Second { get; }

    public static async Task<SharedServers> StartAsync(StoreKind store)
    {
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        RunningServer? first = null;
        try
        {
            var issuer = $"http://127.0.0.1:{GameSignIn.FreePort()}/";
            string[] shared = [.. storeArgs, RunningServer.Guarded, "--issuer", issuer];
            first = await RunningServer.StartAsync([.. shared, "--urls", issuer.TrimEnd('/')], () => Task.CompletedTask, NetworkServer.NowClock());
            var second = await RunningServer.StartAsync(shared, () => Task.CompletedTask, NetworkServer.NowClock());
            return new SharedServers(first, second, cleanUp);
        }
        catch
        {
            if (first is not null)
            {
                await first.DisposeAsync();
            }
            await cleanUp();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await Second.DisposeAsync();
            await First.DisposeAsync();
        }
        finally
        {
            await _cleanUp();
        }
    }
}
