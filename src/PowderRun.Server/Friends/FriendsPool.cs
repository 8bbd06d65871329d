using Microsoft.Data.Sqlite;
using Npgsql;

namespace PowderRun.Server.Friends;

/// <summary>
/// The friends network's connections: a PostgreSQL pool, or on SQLite the pool of connections to the
/// server's file; closed when the server stops.
/// </summary>
public sealed class FriendsPool(NpgsqlDataSource? postgres, string? sqlite) : IAsyncDisposable
{
    public NpgsqlDataSource? Postgres { get; } = postgres;

    /// <summary>Closes the idle SQLite connections, so that the next one opens the file anew.</summary>
    public void Refresh()
    {
        if (sqlite is not null)
        {
            using var connection = new SqliteConnection(sqlite);
            SqliteConnection.ClearPool(connection);
        }
    }

    public ValueTask DisposeAsync()
    {
        Refresh();
        return Postgres?.DisposeAsync() ?? ValueTask.CompletedTask;
    }
}
