using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Friends;

/// <summary>Where the friends network's tables live (the game's own database) and how they are made.</summary>
public static partial class FriendsDatabase
{
    /// <summary>
    /// Points a context at the server's database: the SQLite file beside the game's tables, or PostgreSQL
    /// through the server's own connection pool (<paramref name="postgres"/>), closed with the server.
    /// </summary>
    public static void Configure(DbContextOptionsBuilder builder, ServerOptions options, NpgsqlDataSource? postgres,
        SqliteWriteGate? writeGate = null, RenewalCommits? renewalCommits = null)
    {
        if (postgres is not null)
        {
            builder.UseNpgsql(postgres);
            // one pool per server, and tests start many servers in one process
            builder.ConfigureWarnings(w => w.Ignore(CoreEventId.ManyServiceProvidersCreatedWarning));
        }
        else
        {
            // pooled, since each new connection reads the whole schema again (several a token renewal); the
            // pool is emptied when the server stops (FriendsPool), so no connection keeps the file busy
            builder.UseSqlite(SqliteConnectionText(options));
            if (writeGate is not null)
            {
                builder.AddInterceptors(writeGate);
            }
            if (renewalCommits is not null)
            {
                builder.AddInterceptors(renewalCommits);
            }
        }
        builder.UseOpenIddict();
    }

    /// <summary>The PostgreSQL pool of the friends network, or null on SQLite.</summary>
    public static NpgsqlDataSource? DataSource(ServerOptions options) =>
        options.Store == "postgres" ? NpgsqlDataSource.Create(options.Connection!) : null;

    /// <summary>
    /// Holds off every other server on the same PostgreSQL database until disposed, so that servers
    /// starting at once make the tables, the keys and the client registration once. Null for SQLite,
    /// whose file belongs to one server.
    /// </summary>
    public static async Task<IAsyncDisposable?> LockStartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        if (options.Store != "postgres")
        {
            return null;
        }
        // a connection of its own, outside the pool: closing it ends the session and so the lock
        var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(options.Connection) { Pooling = false }.ConnectionString);
        await connection.OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT pg_advisory_lock(727001, hashtext(current_schema()))";
        await command.ExecuteNonQueryAsync(cancel);
        // closing the session releases the lock
        return connection;
    }

    /// <summary>Creates the missing tables and returns the sign-in keys, making them on the very first start.</summary>
    public static async Task<SignInKeys> PrepareAsync(FriendsDb db, OperatorKey? operatorKey, Action<string> warn,
        CancellationToken cancel = default)
    {
        await using var transaction = await db.Database.BeginTransactionAsync(cancel);
        var connection = db.Database.GetDbConnection();
        await using (var command = connection.CreateCommand())
        {
            command.Transaction = db.Database.CurrentTransaction!.GetDbTransaction();
            await NetworkTablesCheck.RefuseLostTablesAsync(command, cancel);
            command.CommandText = IfNotExists(db.Database.GenerateCreateScript());
            await command.ExecuteNonQueryAsync(cancel);
        }
        var keys = await SignInKeys.LoadOrCreateAsync(db, operatorKey, warn, cancel);
        await transaction.CommitAsync(cancel);
        return keys;
    }

    /// <summary>The friends network's connections to the server's SQLite file.</summary>
    public static string SqliteConnectionText(ServerOptions options) =>
        $"Data Source={SqlitePath(options)};Default Timeout=30;Pooling=True;Mode=ReadWrite";

    private static string SqlitePath(ServerOptions options) => Path.Combine(Path.GetFullPath(options.DataDir), SqliteGameStore.FileName);

    // the script creates every table; on a database that has them, each statement is skipped
    private static string IfNotExists(string script) =>
        CreateStatement().Replace(script, match => match.Value + "IF NOT EXISTS ");

    [GeneratedRegex(@"\bCREATE (UNIQUE )?(TABLE|INDEX) ")]
    private static partial Regex CreateStatement();
}
