using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Friends;

/// <summary>Where the friends network's tables live (the game's own database) and how they are made.</summary>
public static partial class FriendsDatabase
{
    /// <summary>Points a context at the server's database: the SQLite file beside the game's tables, or PostgreSQL.</summary>
    public static void Configure(DbContextOptionsBuilder builder, ServerOptions options)
    {
        if (options.Store == "postgres")
        {
            builder.UseNpgsql(options.Connection);
        }
        else
        {
            builder.UseSqlite($"Data Source={SqlitePath(options)};Default Timeout=30");
        }
        builder.UseOpenIddict();
    }

    public static FriendsDb Open(ServerOptions options)
    {
        var builder = new DbContextOptionsBuilder<FriendsDb>();
        Configure(builder, options);
        return new FriendsDb(builder.Options);
    }

    /// <summary>
    /// Creates the missing tables and returns the sign-in keys, making them on the very first start.
    /// On PostgreSQL a lock lets several servers start at once.
    /// </summary>
    public static async Task<SignInKeys> PrepareAsync(ServerOptions options, CancellationToken cancel = default)
    {
        if (options.Store != "postgres")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SqlitePath(options))!);
        }
        await using var db = Open(options);
        await using var transaction = await db.Database.BeginTransactionAsync(cancel);
        var connection = db.Database.GetDbConnection();
        await using (var command = connection.CreateCommand())
        {
            command.Transaction = db.Database.CurrentTransaction!.GetDbTransaction();
            command.CommandText = (options.Store == "postgres" ? "SELECT pg_advisory_xact_lock(727001, hashtext(current_schema()));\n" : "")
                + IfNotExists(db.Database.GenerateCreateScript());
            await command.ExecuteNonQueryAsync(cancel);
        }
        var keys = await SignInKeys.LoadOrCreateAsync(db, cancel);
        await transaction.CommitAsync(cancel);
        return keys;
    }

    private static string SqlitePath(ServerOptions options) => Path.Combine(Path.GetFullPath(options.DataDir), SqliteGameStore.FileName);

    // the script creates every table; on a database that has them, each statement is skipped
    private static string IfNotExists(string script) =>
        CreateStatement().Replace(script, match => match.Value + "IF NOT EXISTS ");

    [GeneratedRegex(@"\bCREATE (UNIQUE )?(TABLE|INDEX) ")]
    private static partial Regex CreateStatement();
}
