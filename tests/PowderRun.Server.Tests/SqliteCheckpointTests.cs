/*
 * Checks that rows committed through SqliteGameStore move from its log into the database file
 * while the store is still open. The test uses the store directly, then repeatedly copies the main
 * file alone and counts the rows in the copy.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Tests;

public class SqliteCheckpointTests
{
    // commits reach the database file itself soon after, without the writer copying them there
    [Fact]
    public async Task CommittedRecordsReachTheDatabaseFileWhileTheServerRuns()
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-checkpoint-");
        try
        {
            await using var store = new SqliteGameStore(dir.FullName, NullLogger.Instance, TimeProvider.System);
            await store.InitializeAsync();
            // Fifty different players give fifty separate rows, so none are merged away.
            await Task.WhenAll(Enumerable.Range(1, 50).Select(i => store.SendScoreAsync((1000 + i).ToString(), new SlopeScore(4, 100 + i, 1))));

            // a copy of the file alone, without its log, holds only what was checkpointed
            var copy = Path.Combine(dir.FullName, "copy.db");
            var rows = 0L;
            // Checkpointing happens in the background, so this polls for at least five seconds in
            // all and stops once every row is there.
            for (var tries = 0; tries < 50 && rows < 50; tries++)
            {
                await Task.Delay(100);
                File.Copy(Path.Combine(dir.FullName, SqliteGameStore.FileName), copy, overwrite: true);
                // Without pooling, disposing the connection really closes the copy, so the next
                // round can overwrite it.
                await using var connection = new SqliteConnection($"Data Source={copy};Pooling=False");
                await connection.OpenAsync();
                await using var count = connection.CreateCommand();
                count.CommandText = "SELECT count(*) FROM scores";
                rows = (long)(await count.ExecuteScalarAsync())!;
            }
            Assert.Equal(50, rows);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
