using PowderRun.Server.Storage;

namespace PowderRun.Server.Startup;

/// <summary>Holds a SQLite database, shared with other servers, while the server runs.</summary>
internal sealed class DatabaseHoldService(ServerOptions options) : IHostedService
{
    private DatabaseHold? _hold;

    /// <summary>True while this server runs on a SQLite database.</summary>
    public bool Holding => _hold is not null;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (options.Store == "sqlite")
        {
            _hold = DatabaseHold.TryTake(options.DataDir, alone: false) ?? throw new StartupException(
                $"seed-demo is adding the demo players to the database in {Path.GetFullPath(options.DataDir)}; start the server once it is done.");
        }
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _hold?.Dispose();
        _hold = null;
        return Task.CompletedTask;
    }
}
