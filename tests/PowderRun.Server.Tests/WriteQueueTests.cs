using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Tests;

public class WriteQueueTests
{
    // a batch travels as one round trip that opens and commits its transaction; a write in it that
    // fails rolls the trip back, and then every write is tried alone: the good ones are kept, the bad
    // one fails, and the writer's connection is left fit for the next batch
    [Theory, PostgresStore]
    public async Task AFailingWriteInABatchFailsAloneAndTheOthersCommit(StoreKind store)
    {
        Assert.Equal(StoreKind.Postgres, store);
        await WithTableAsync(async dataSource =>
        {
            await using var queue = new WriteQueue(async () => new StoreSession(await dataSource.OpenConnectionAsync()),
                NullLogger.Instance);
            // the first write holds the writer, so that the next ones wait and go as one batch
            var release = new TaskCompletionSource();
            var holding = queue.WriteAsync(async _ => { await release.Task; return 0; });
            var writes = new[] { 1, 0, 2 }.Select(v => queue.WriteAsync(
                [new Statement("INSERT INTO kept VALUES (6 / @v) RETURNING v", 1, ("@v", v))],
                (_, rows) => rows[0][0][0])).ToArray();
            release.SetResult();
            await holding;
            Assert.Equal(6, await writes[0]);
            await Assert.ThrowsAsync<PostgresException>(() => writes[1]);
            Assert.Equal(3, await writes[2]);
            var after = await queue.WriteAsync(
                [new Statement("INSERT INTO kept VALUES (@v) RETURNING v", 1, ("@v", 7))], (_, rows) => rows[0][0][0]);
            Assert.Equal(7, after);

            await using var read = dataSource.CreateCommand("SELECT string_agg(v::text, ' ' ORDER BY v) FROM kept");
            Assert.Equal("3 6 7", await read.ExecuteScalarAsync());
        });
    }

    // record writes are stored by statements made for the whole batch, ahead of the writes' own
    // statements, which see them; when the batch fails, each record write is stored alone
    [Theory, PostgresStore]
    public async Task RecordWritesOfABatchAreStoredTogetherAndAloneWhenTheBatchFails(StoreKind store)
    {
        Assert.Equal(StoreKind.Postgres, store);
        await WithTableAsync(async dataSource =>
        {
            var merges = new List<int>();
            await using var queue = new WriteQueue(async () => new StoreSession(await dataSource.OpenConnectionAsync()),
                NullLogger.Instance, records =>
                {
                    lock (merges)
                    {
                        merges.Add(records.Count);
                    }
                    return [new Statement("INSERT INTO kept SELECT unnest(@v::integer[]) RETURNING v", 1, ("@v", records.Select(r => r.Level).ToArray()))];
                });
            var count = new Statement("SELECT count(*)::integer FROM kept", 1);
            Task<int> Record(int level) => queue.WriteAsync(new RecordWrite("p", [], level), [count], (_, rows) => rows[0][0][0]);

            var release = new TaskCompletionSource();
            var holding = queue.WriteAsync(async _ => { await release.Task; return 0; });
            var together = new[] { Record(1), Record(2) };
            release.SetResult();
            await holding;
            Assert.Equal(new[] { 2, 2 }, await Task.WhenAll(together));

            release = new TaskCompletionSource();
            holding = queue.WriteAsync(async _ => { await release.Task; return 0; });
            var failing = queue.WriteAsync([new Statement("SELECT 1 / 0", 1)], (_, rows) => rows[0][0][0]);
            var alone = new[] { Record(3), Record(4) };
            release.SetResult();
            await holding;
            await Assert.ThrowsAsync<PostgresException>(() => failing);
            Assert.Equal(new[] { 3, 4 }, await Task.WhenAll(alone));
            // the two together, the failed batch of two, then each alone
            Assert.Equal(new[] { 2, 2, 1, 1 }, merges);
        });
    }

    // on SQLite a batch's records go in two statements: rows for the same slope merge by the upsert
    // rules in the order they came, and the copy in memory takes what changed once it is committed;
    // when the batch fails, the records are stored write by write and the copy takes only those
    [Fact]
    public async Task SqliteStoresABatchsRecordsTogetherByTheUpsertRules()
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-queue-");
        try
        {
            await using (var store = new SqliteGameStore(dir.FullName, NullLogger.Instance, TimeProvider.System))
            {
                await store.InitializeAsync();
            }
            var file = $"Data Source={Path.Combine(dir.FullName, SqliteGameStore.FileName)};Pooling=False";
            var index = ScoreIndexTests.Empty();
            // the copy takes what a commit changed for the players it holds
            await index.LoadAsync(["41", "42", "43"]);
            var batches = 0;
            await using (var queue = new WriteQueue(async () =>
                {
                    var connection = new SqliteConnection(file);
                    await connection.OpenAsync();
                    return new StoreSession(connection);
                }, NullLogger.Instance, storeRecords: (session, writes) =>
                {
                    batches++;
                    return SqliteRecords.StoreAsync(session, writes, index);
                }))
            {
                Task<bool> Send(string player, int slope, int time, int trophy) => queue.WriteAsync(
                    new RecordWrite(player, [new SlopeScore(slope, time, trophy)], trophy > 0 ? slope + 1 : 1), [], (_, _) => true);

                var release = new TaskCompletionSource();
                var holding = queue.WriteAsync(async _ => { await release.Task; return 0; });
                var sends = new[] { Send("41", 5, 130, 1), Send("41", 5, 120, 0), Send("41", 5, 0, 3), Send("42", 2, 0, 0) };
                release.SetResult();
                await holding;
                Assert.All(await Task.WhenAll(sends), Assert.True);
                Assert.Equal(1, batches);

                release = new TaskCompletionSource();
                holding = queue.WriteAsync(async _ => { await release.Task; return 0; });
                var failing = queue.WriteAsync([new Statement("SELECT v FROM no_such_table", 1)], (_, rows) => rows.Length);
                var alone = new[] { Send("41", 5, 110, 2), Send("43", 9, 200, 1) };
                release.SetResult();
                await holding;
                await Assert.ThrowsAsync<SqliteException>(() => failing);
                Assert.All(await Task.WhenAll(alone), Assert.True);
                // the failed batch, then each write alone (the failing one stores no records)
                Assert.Equal(4, batches);
            }

            await using var check = new SqliteConnection(file);
            await check.OpenAsync();
            await using var read = check.CreateCommand();
            read.CommandText = "SELECT group_concat(player || ' ' || slope || ' ' || time_code || ' ' || trophy, ', ') FROM "
                + "(SELECT * FROM scores ORDER BY player, slope); SELECT group_concat(id || ' ' || level, ', ') FROM (SELECT * FROM players ORDER BY id)";
            await using var reader = await read.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            Assert.Equal("41 5 110 3, 42 2 0 0, 43 9 200 1", reader.GetString(0));
            Assert.True(await reader.NextResultAsync() && await reader.ReadAsync());
            Assert.Equal("41 6, 42 1, 43 10", reader.GetString(0));

            Assert.True(index.Covers("41", new SlopeScore(5, 110, 3), 6));
            Assert.False(index.Covers("41", new SlopeScore(5, 109, 3), 6));
            Assert.True(index.Covers("42", new SlopeScore(2, 0, 0), 1));
            Assert.True(index.Covers("43", new SlopeScore(9, 200, 1), 10));
            Assert.False(index.Covers("43", new SlopeScore(9, 200, 1), 11));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // a schema of its own holding one table, kept (v INTEGER PRIMARY KEY), dropped after
    private static async Task WithTableAsync(Func<NpgsqlDataSource, Task> test)
    {
        var (connectionString, schema) = await PostgresDatabase.CreateSchemaAsync();
        try
        {
            await using var dataSource = NpgsqlDataSource.Create(connectionString);
            await using (var create = dataSource.CreateCommand("CREATE TABLE kept (v INTEGER PRIMARY KEY)"))
            {
                await create.ExecuteNonQueryAsync();
            }
            await test(dataSource);
        }
        finally
        {
            await PostgresDatabase.DropSchemaAsync(schema);
        }
    }
}
