using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using PowderRun.Server;
using PowderRun.Server.Storage;

namespace PowderRun.Bench;

/// <summary>
/// Fills a store with the synthetic population through each database's own bulk path: `dotnet run -c
/// Release --project bench/PowderRun.Bench -- population-fill --players N (--data-dir DIR | --pg
/// CONNECTION) [--minutes M]` into a new store. The schema is the server's own (made by starting it once); SQLite takes the rows
/// in key order through one prepared insert in large transactions without a journal, PostgreSQL by
/// binary COPY into tables whose keys are built after. The fill stops with an error past --minutes
/// (default 20), leaving a store that should be deleted. The records go where the reads of many
/// players find them (the records other players are shown, without their runs); the players' own
/// records, which only their own syncs read, are left empty.
/// </summary>
public static class PopulationFill
{
    public static async Task<int> RunAsync(string[] args)
    {
        var players = long.Parse(BenchArgs.Option(args, "--players") ?? "100000", CultureInfo.InvariantCulture);
        var minutes = double.Parse(BenchArgs.Option(args, "--minutes") ?? "20", CultureInfo.InvariantCulture);
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(minutes));
        var watch = Stopwatch.StartNew();
        long records;
        if (BenchArgs.Option(args, "--pg") is { } pg)
        {
            records = await FillPostgresAsync(pg, players, limit.Token);
        }
        else
        {
            var dir = BenchArgs.Option(args, "--data-dir") ?? throw new ArgumentException("population-fill needs --data-dir DIR or --pg CONNECTION");
            records = await FillSqliteAsync(dir, players, limit.Token);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"filled {players:N0} players and {records:N0} slope records in {watch.Elapsed.TotalSeconds:0.0} s, load average {ServerPair.LoadAverage()}"));
        return 0;
    }

    // the server makes its whole schema, the friends network's tables too, on the empty store
    private static async Task MakeSchemaAsync(string[] storeArgs)
    {
        var app = await ServerApp.BuildAsync(["--urls", "http://127.0.0.1:0", .. storeArgs]);
        await app.StartAsync();
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private static async Task<long> FillSqliteAsync(string dir, long players, CancellationToken cancel)
    {
        if (File.Exists(Path.Combine(dir, SqliteGameStore.FileName)))
        {
            throw new ArgumentException($"population-fill makes a new store: {dir} already holds one");
        }
        await MakeSchemaAsync(["--data-dir", dir]);
        var file = Path.Combine(Path.GetFullPath(dir), SqliteGameStore.FileName);
        await using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        await connection.OpenAsync(cancel);
        Execute(connection, "PRAGMA journal_mode=OFF; PRAGMA synchronous=OFF; PRAGMA cache_size=-512000;");
        long records = 0;
        // ids of one length order as text as their numbers do, so both tables take rows in key order
        using (var insert = Prepared(connection, "INSERT INTO players (id, level) VALUES (@a, @b)", "@a", "@b"))
        {
            Batches(connection, players, cancel, player =>
            {
                insert.Parameters[0].Value = Population.Id(player);
                insert.Parameters[1].Value = Population.Slopes(player) + 1;
                insert.ExecuteNonQuery();
            });
        }
        using (var insert = Prepared(connection, "INSERT INTO verified_scores (player, slope, time_code, trophy) VALUES (@a, @b, @c, @d)", "@a", "@b", "@c", "@d"))
        {
            Batches(connection, players, cancel, player =>
            {
                var id = Population.Id(player);
                for (var slope = 1; slope <= Population.Slopes(player); slope++)
                {
                    var (time, trophy) = Population.Record(player, slope);
                    (insert.Parameters[0].Value, insert.Parameters[1].Value, insert.Parameters[2].Value, insert.Parameters[3].Value) = (id, slope, time, trophy);
                    insert.ExecuteNonQuery();
                    records++;
                }
            });
        }
        // the server's own journal from here on
        Execute(connection, "PRAGMA journal_mode=WAL;");
        return records;
    }

    private static void Batches(SqliteConnection connection, long players, CancellationToken cancel, Action<long> each)
    {
        const long Batch = 200_000;
        for (long first = 0; first < players; first += Batch)
        {
            cancel.ThrowIfCancellationRequested();
            // Microsoft.Data.Sqlite runs a connection's commands in its open transaction
            Execute(connection, "BEGIN");
            for (var player = first; player < Math.Min(players, first + Batch); player++)
            {
                each(player);
            }
            Execute(connection, "COMMIT");
        }
    }

    private static SqliteCommand Prepared(SqliteConnection connection, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in names)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = 0 });
        }
        command.Prepare();
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static async Task<long> FillPostgresAsync(string pg, long players, CancellationToken cancel)
    {
        await using var connection = new NpgsqlConnection(pg);
        await connection.OpenAsync(cancel);
        await using (var tables = new NpgsqlCommand("SELECT count(*) FROM information_schema.tables WHERE table_schema = current_schema()", connection))
        {
            if ((long)(await tables.ExecuteScalarAsync(cancel))! > 0)
            {
                throw new ArgumentException("population-fill makes a new store: give it an empty database or schema");
            }
        }
        await MakeSchemaAsync(["--store", "postgres", "--connection", pg]);
        // the keys are built once the rows are in, which is much faster than keeping them up row by row
        await ExecuteAsync(connection, "ALTER TABLE verified_scores DROP CONSTRAINT IF EXISTS verified_scores_pkey; "
            + "ALTER TABLE players DROP CONSTRAINT IF EXISTS players_pkey", cancel);
        long records = 0;
        await using (var copy = await connection.BeginBinaryImportAsync("COPY players (id, level) FROM STDIN (FORMAT BINARY)", cancel))
        {
            for (long player = 0; player < players; player++)
            {
                if (player % 100_000 == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                }
                await copy.StartRowAsync(cancel);
                await copy.WriteAsync(Population.Id(player), NpgsqlDbType.Text, cancel);
                await copy.WriteAsync(Population.Slopes(player) + 1, NpgsqlDbType.Integer, cancel);
            }
            await copy.CompleteAsync(cancel);
        }
        await using (var copy = await connection.BeginBinaryImportAsync("COPY verified_scores (player, slope, time_code, trophy) FROM STDIN (FORMAT BINARY)", cancel))
        {
            for (long player = 0; player < players; player++)
            {
                if (player % 100_000 == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                }
                var id = Population.Id(player);
                for (var slope = 1; slope <= Population.Slopes(player); slope++)
                {
                    var (time, trophy) = Population.Record(player, slope);
                    await copy.StartRowAsync(cancel);
                    await copy.WriteAsync(id, NpgsqlDbType.Text, cancel);
                    await copy.WriteAsync(slope, NpgsqlDbType.Integer, cancel);
                    await copy.WriteAsync(time, NpgsqlDbType.Integer, cancel);
                    await copy.WriteAsync(trophy, NpgsqlDbType.Integer, cancel);
                    records++;
                }
            }
            await copy.CompleteAsync(cancel);
        }
        await ExecuteAsync(connection, "SET maintenance_work_mem = '1GB'; SET max_parallel_maintenance_workers = 3; "
            + "ALTER TABLE players ADD PRIMARY KEY (id); ALTER TABLE verified_scores ADD PRIMARY KEY (player, slope); "
            + "ANALYZE players; ANALYZE verified_scores", cancel);
        return records;
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, string sql, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 0 };
        await command.ExecuteNonQueryAsync(cancel);
    }
}
