using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Storage;

/// <summary>
/// Copies committed pages from the SQLite write-ahead log into the database file on a connection of
/// its own, a few times a second, so that the writer's commits do not wait for that copy. The
/// checkpoints are passive: they never hold up a write, and stop where a reader still needs the log.
/// The writer still checkpoints by itself once the log grows past its own, higher limit.
/// </summary>
internal sealed class SqliteCheckpoints : IAsyncDisposable
{
    private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(100);

    private readonly DbConnection _connection;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _running;

    public SqliteCheckpoints(DbConnection connection, ILogger log)
    {
        _connection = connection;
        _log = log;
        _running = Task.Run(RunAsync);
    }

    private async Task RunAsync()
    {
        await using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        var failing = false;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Every, _stop.Token);
                await command.ExecuteNonQueryAsync();
                failing = false;
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception error) when (!failing)
            {
                // the writer's own checkpoints carry on; a failure that repeats is told once
                failing = true;
                _log.LogWarning(error, "A checkpoint of the database failed");
            }
            catch (Exception)
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _running;
        await _connection.DisposeAsync();
        _stop.Dispose();
    }
}
