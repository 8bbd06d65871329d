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
