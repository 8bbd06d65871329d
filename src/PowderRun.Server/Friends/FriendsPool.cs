using Npgsql;

namespace PowderRun.Server.Friends;

/// <summary>The friends network's PostgreSQL connections (none on SQLite), closed when the server stops.</summary>
public sealed class FriendsPool(NpgsqlDataSource? postgres) : IAsyncDisposable
{
    public NpgsqlDataSource? Postgres { get; } = postgres;

    public ValueTask DisposeAsync() => Postgres?.DisposeAsync() ?? ValueTask.CompletedTask;
}
