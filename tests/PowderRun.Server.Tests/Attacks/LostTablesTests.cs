/*
 * Drops tables from a database that a server has filled, then starts a server on it again. With
 * network tables lost after an account was in use, the start must fail and leave the database
 * alone; with a database that held game scores alone, it must create the tables and keep the
 * scores. Both tests take the table names from the running server's model, stop that server, drop
 * the tables over a plain connection and start again with the same arguments.
 */
using System.Data.Common;
using Npgsql;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using PowderRun.Server.Friends;
using PowderRun.Server.Startup;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>A database that lost some of the friends network's tables is refused, not quietly given new empty ones.</summary>
public sealed class LostTablesTests
{
    /// <summary>
    /// The first four are dropped one at a time; the last stands for the whole list that
    /// NetworkTables returns.
    /// </summary>
    public static IEnumerable<object?[]> Losses =>
        new[] { "accounts", "server_keys", "OpenIddictTokens", "friendships", "every table of the network" }.Select(t => new object?[] { t });

    [Theory, SqliteStore(nameof(Losses)), PostgresStore(nameof(Losses))]
    public async Task ADatabaseMissingANetworkTableIsRefusedAndLeftAsItWas(StoreKind store, string lost)
    {
        var (args, cleanUp) = await RunningServer.NewStoreAsync(store);
        try
        {
            string[] tables;
            await using (var first = await RunningServer.StartAsync(args, () => Task.CompletedTask, NetworkServer.NowClock()))
            {
                using var ann = await Player.NewAsync(first, "Ann", "ann");
                // The score belongs to an account holder. That is what sets the case of losing
                // every table apart from the next test, where the same tables are dropped but the
                // score came from id 11, which has no account.
                await first.OkAsync(Paths.ScoreSend(ann.Id, 1, 48, 3));
                // The names are read while the server still runs, since its services are gone once
                // it is disposed.
                tables = NetworkTables(first);
            }
            var dropped = lost == "every table of the network" ? tables : [lost];
            await using (var connection = StoreConnection.Open(store, args))
            {
                await connection.OpenAsync();
                foreach (var table in dropped)
                {
                    // PostgreSQL refuses to drop a table that foreign keys of other tables point
                    // to unless CASCADE is given; SQLite has no such clause.
                    await connection.ExecuteAsync($"DROP TABLE \"{table}\"" + (store == StoreKind.Postgres ? " CASCADE" : ""));
                }
            }

            var refused = await Assert.ThrowsAsync<StartupException>(() =>
                RunningServer.StartAsync(args, () => Task.CompletedTask, NetworkServer.NowClock()));

            // When all are gone, the message has to name accounts at least.
            Assert.Contains(lost == "every table of the network" ? "accounts" : lost, refused.Message);
            Assert.Contains("Restore it from a copy", refused.Message);
            Assert.DoesNotContain('\n', refused.Message);
            await using var after = StoreConnection.Open(store, args);
            await after.OpenAsync();
            // Tables created before the refusal would be found by the next start, which would then
            // take the loss for a complete, empty network.
            foreach (var table in dropped)
            {
                Assert.False(await HasTableAsync(after, table), $"{table} was made again");
            }
        }
        finally
        {
            await cleanUp();
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AGameDatabaseFromBeforeTheNetworkGetsItsTables(StoreKind store)
    {
        var (args, cleanUp) = await RunningServer.NewStoreAsync(store);
        try
        {
            string[] tables;
            await using (var first = await RunningServer.StartAsync(args, () => Task.CompletedTask, NetworkServer.NowClock()))
            {
                // Sent without any account, as in a database that the game used before there was a
                // network.
                await first.OkAsync(Paths.ScoreSend("11", 1, 48, 3));
                tables = NetworkTables(first);
            }
            await using (var connection = StoreConnection.Open(store, args))
            {
                await connection.OpenAsync();
                foreach (var table in tables)
                {
                    await connection.ExecuteAsync($"DROP TABLE \"{table}\"" + (store == StoreKind.Postgres ? " CASCADE" : ""));
                }
            }

            await using var second = await RunningServer.StartAsync(args, () => Task.CompletedTask, NetworkServer.NowClock());

            // The score sent before the tables were dropped is still ranked, so adding the tables
            // left the game's data in place.
            Assert.Equal("1~1~11~48~3~", await second.OkAsync(Paths.Ranked("11", 1)));
            using var ann = await Player.NewAsync(second, "Ann", "ann");
            // Ann is the first account in the new tables, and numbering begins at 1001, clear of
            // the id 11 already in use.
            Assert.Equal("1001", ann.Id);
        }
        finally
        {
            await cleanUp();
        }
    }

    private static string[] NetworkTables(RunningServer server)
    {
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<FriendsDb>();
        // Several entity types can share one table, and dropping the same name twice would fail.
        return db.Model.GetEntityTypes().Select(e => e.GetTableName()!)
            .Distinct().ToArray();
    }

    private static async Task<bool> HasTableAsync(DbConnection connection, string table)
    {
        await using var command = connection.CreateCommand();
        // The schema condition keeps a table of the same name in another PostgreSQL schema from
        // being counted.
        command.CommandText = connection is NpgsqlConnection
            ? $"SELECT count(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = '{table}'"
            : $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{table}'";
        return Convert.ToInt64(await command.ExecuteScalarAsync()) > 0;
    }
}
