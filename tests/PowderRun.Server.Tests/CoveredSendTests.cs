/*
 * Shows which score sends need a write by making the database refuse writes: while the triggers
 * are in place a covered send must still be answered OK, and an uncovered one must not. The main
 * test seeds every player, blocks writes, tries all sends, lifts the block, repeats the uncovered
 * ones and restarts on the same store to read back what lasted. A second test asks the index
 * directly, varying only the open slope.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Tests;

/// <summary>
/// A score send that the store already holds is answered without a write; one that betters anything
/// (time, trophy, or a slope with no record yet) is still written, and durably.
/// </summary>
public class CoveredSendTests
{
    // every player first stores slope 5 in 1:20 with trophy 2, which opens slope 6
    private static readonly (string Player, int Slope, int Time, int Trophy, bool Covered, string Why)[] Sends =
    [
        ("21", 5, 120, 2, true, "the same record"),
        ("22", 5, 130, 1, true, "a worse time and trophy"),
        ("23", 5, 0, 0, true, "no time, no trophy"),
        ("24", 5, 0, 2, true, "no time never replaces one"),
        ("25", 5, 119, 2, false, "a better time"),
        ("26", 5, 150, 3, false, "a worse time with a better trophy"),
        ("27", 6, 200, 1, false, "a slope with no record yet"),
        ("28", 4, 0, 0, false, "a row with no time, which a sync still answers"),
    ];

    /// <summary>
    /// Each row of Sends has its own player, so one send cannot change whether another is covered.
    /// </summary>
    [Theory, SqliteStore, PostgresStore]
    public async Task ACoveredSendLeavesTheDatabaseAloneAndAnUncoveredOneIsWrittenDurably(StoreKind store)
    {
        var (args, cleanUp) = await RunningServer.NewStoreAsync(store);
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2026-01-05T10:00:00Z"));
        try
        {
            await using (var server = await RunningServer.StartAsync(args, () => Task.CompletedTask, clock))
            {
                foreach (var send in Sends)
                {
                    await server.OkAsync(Paths.ScoreSend(send.Player, 5, 120, 2));
                }
                // a ranked read waits until the server's copy holds every write answered before it
                await server.OkAsync(Paths.Ranked("21", 5, [.. Sends.Select(s => s.Player)]));

                // Must come after the seeds and the ranked read: from here on any insert or update
                // of a record or player fails, so an OK means that nothing had to be written.
                await RefuseWritesAsync(store, args, refuse: true);
                foreach (var send in Sends)
                {
                    var answer = await server.GetAsync(Paths.ScoreSend(send.Player, send.Slope, send.Time, send.Trophy));
                    if (send.Covered)
                    {
                        Assert.True(answer.Status == System.Net.HttpStatusCode.OK && answer.Body == "OK",
                            $"{send.Why}: answered {(int)answer.Status} {answer.Body} (it went to the database)");
                    }
                    else
                    {
                        // Any status but OK will do: the point is that the server does not claim
                        // to have stored what the database refused.
                        Assert.True(answer.Status != System.Net.HttpStatusCode.OK, $"{send.Why}: answered OK without a write");
                    }
                }

                // Sending the same again also shows that a refused write did not stay in the
                // server's copy. If it had, the repeat would be answered as covered, and the
                // record would be missing after the restart.
                await RefuseWritesAsync(store, args, refuse: false);
                foreach (var send in Sends.Where(s => !s.Covered))
                {
                    Assert.Equal("OK", await server.OkAsync(Paths.ScoreSend(send.Player, send.Slope, send.Time, send.Trophy)));
                }
            }

            // what was answered is there after a restart
            await using (var server = await RunningServer.StartAsync(args, () => Task.CompletedTask, clock))
            {
                // A sync that brings no records answers with the stored ones: a count, then slope,
                // time and trophy for each.
                Assert.Equal("1~5~119~2~", await server.OkAsync(Paths.ScoresSync("25", 0, "", "")));
                // Time and trophy are kept apart: 150 with trophy 3 against the stored 120 with
                // trophy 2 leaves the better of each, 120 and 3.
                Assert.Equal("1~5~120~3~", await server.OkAsync(Paths.ScoresSync("26", 0, "", "")));
                Assert.Equal("2~5~120~2~6~200~1~", await server.OkAsync(Paths.ScoresSync("27", 0, "", "")));
                // The record without a time is stored as a row of its own and counted, which is
                // why this send was not covered.
                Assert.Equal("2~4~0~0~5~120~2~", await server.OkAsync(Paths.ScoresSync("28", 0, "", "")));
                // A covered send that was worse in both values has left the first record as it
                // was.
                Assert.Equal("1~5~120~2~", await server.OkAsync(Paths.ScoresSync("22", 0, "", "")));
            }
        }
        finally
        {
            await cleanUp();
        }
    }

    public static IEnumerable<object?[]> Levels =>
    [
        // the open slope stored, the one the send would raise it to, covered
        [6, 6, true],
        [9, 6, true],
        [5, 6, false],
        [0, 1, false],
    ];

    [Theory, MemberData(nameof(Levels))]
    public async Task ASendIsCoveredOnlyWhenTheOpenSlopeIsAlreadyAsHigh(int stored, int sent, bool covered)
    {
        var index = ScoreIndexTests.Empty();
        // The index answers only for players it has loaded, so 31 is loaded before his record and
        // level are set.
        await index.LoadAsync(["31"]);
        index.SetScore("31", 5, 120, 2);
        if (stored > 0)
        {
            index.SetLevel("31", stored);
        }

        // The record sent equals the one held, so the level alone decides: with 5 stored and 6
        // sent, the send would open a slope and has to be written.
        Assert.Equal(covered, index.Covers("31", new SlopeScore(5, 120, 2), sent));
        // Player 32 was never loaded, so even a send with no time and no trophy is not covered;
        // the index cannot tell what the database holds for him.
        Assert.False(index.Covers("32", new SlopeScore(5, 0, 0), 1));
    }

    // triggers that fail every statement that writes a slope record or an open slope
    private static async Task RefuseWritesAsync(StoreKind store, string[] args, bool refuse)
    {
        var at = Array.IndexOf(args, store == StoreKind.Postgres ? "--connection" : "--data-dir") + 1;
        if (store == StoreKind.Postgres)
        {
            await using var connection = new NpgsqlConnection(args[at]);
            await connection.OpenAsync();
            // Statement triggers fire even when a statement ends up changing no row, so a needless
            // write is caught too. Both triggers hang on one function, and dropping it with
            // CASCADE removes them together.
            await using var command = new NpgsqlCommand(refuse
                ? "CREATE FUNCTION refuse_write() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN RAISE EXCEPTION 'writes refused'; END $$; "
                    + "CREATE TRIGGER refuse_scores BEFORE INSERT OR UPDATE ON scores FOR EACH STATEMENT EXECUTE FUNCTION refuse_write(); "
                    + "CREATE TRIGGER refuse_players BEFORE INSERT OR UPDATE ON players FOR EACH STATEMENT EXECUTE FUNCTION refuse_write();"
                : "DROP FUNCTION refuse_write() CASCADE", connection);
            await command.ExecuteNonQueryAsync();
            return;
        }
        var file = Path.Combine(args[at], SqliteGameStore.FileName);
        // The server still has this file open; without pooling, this second connection lets go of
        // it as soon as the block ends.
        await using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // A SQLite trigger takes a single event, so inserts and updates need one each per
            // table, and all four are dropped by name.
            command.CommandText = refuse
                ? "CREATE TRIGGER refuse_scores BEFORE INSERT ON scores BEGIN SELECT RAISE(ABORT, 'writes refused'); END; "
                    + "CREATE TRIGGER refuse_score_updates BEFORE UPDATE ON scores BEGIN SELECT RAISE(ABORT, 'writes refused'); END; "
                    + "CREATE TRIGGER refuse_players BEFORE INSERT ON players BEGIN SELECT RAISE(ABORT, 'writes refused'); END; "
                    + "CREATE TRIGGER refuse_player_updates BEFORE UPDATE ON players BEGIN SELECT RAISE(ABORT, 'writes refused'); END;"
                : "DROP TRIGGER refuse_scores; DROP TRIGGER refuse_score_updates; DROP TRIGGER refuse_players; DROP TRIGGER refuse_player_updates;";
            await command.ExecuteNonQueryAsync();
        }
    }
}
