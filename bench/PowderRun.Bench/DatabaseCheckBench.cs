/*
 * Setup lets the server's own store create the tables in a temporary folder and closes it, then
 * fills scores and gifts through a plain SQLite connection, bypassing the store. Both benchmarks
 * afterwards open the finished file through _path, so Setup must have committed before either
 * runs. Cleanup removes the folder with the database in it.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using PowderRun.Server.Storage;

namespace PowderRun.Bench;

/// <summary>
/// The server's start-up check of its SQLite file (header, PRAGMA quick_check, the tables) on a database
/// of a million slope records (4,000 players with 250 slopes each, 40,000 gifts), against the baseline of
/// reading every slope record once, which the start-up does anyway to fill its copy in memory.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class DatabaseCheckBench
{
    private const int Players = 4000;

    private string _folder = "";
    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("powderrun-check-bench-").FullName;
        var store = new SqliteGameStore(_folder, NullLogger.Instance, TimeProvider.System);
        store.InitializeAsync().GetAwaiter().GetResult();
        store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _path = Path.Combine(_folder, SqliteGameStore.FileName);

        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left to hinder deleting the folder in Cleanup.
        using var connection = new SqliteConnection($"Data Source={_path};Pooling=False");
        connection.Open();
        // One transaction covers all 1,040,000 inserts; otherwise each would commit on its own,
        // which is far slower. It begins before the commands are created because CreateCommand
        // attaches the connection's current transaction to them.
        using var transaction = connection.BeginTransaction();
        using var score = connection.CreateCommand();
        score.CommandText = "INSERT INTO scores (player, slope, time_code, trophy) VALUES ($p, $s, $t, 3)";
        var p = score.Parameters.Add("$p", SqliteType.Text);
        var s = score.Parameters.Add("$s", SqliteType.Integer);
        var t = score.Parameters.Add("$t", SqliteType.Integer);
        using var gift = connection.CreateCommand();
        gift.CommandText = "INSERT INTO gifts (id, to_player, from_player, type, quantity, opened, sent_at) VALUES ($id, $p, '1', 0, 1, 0, 0)";
        var id = gift.Parameters.Add("$id", SqliteType.Integer);
        var to = gift.Parameters.Add("$p", SqliteType.Text);
        for (int player = 0; player < Players; player++)
        {
            // Gives each player a distinct 12-digit id: player 0 is 100000000000, player 1 is
            // 100000007919.
            string name = (100_000_000_000L + player * 7919L).ToString(CultureInfo.InvariantCulture);
            for (int slope = 1; slope <= 250; slope++)
            {
                p.Value = name;
                s.Value = slope;
                // Time codes stay within 100 to 299: player 0 on slope 250 gets 100 + 250 % 200 =
                // 150.
                t.Value = 100 + (player + slope) % 200;
                score.ExecuteNonQuery();
            }
            for (int g = 0; g < 10; g++)
            {
                id.Value = SqlGameStore.GiftId();
                to.Value = name;
                gift.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public long ReadEverySlopeRecord()
    {
        using var connection = new SqliteConnection($"Data Source={_path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT player, slope, time_code, trophy FROM scores";
        using var reader = command.ExecuteReader();
        long sum = 0;
        // Column 2 is time_code; returning the sum keeps the reads from being optimized away.
        while (reader.Read())
            sum += reader.GetInt32(2);
        return sum;
    }

    [Benchmark]
    public bool CheckTheWholeFile() => SqliteFileCheck.Exists(_path);
}
