using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Tests;

public class BoundedCopyTests
{
    // a database of players with 10 records each, counting how often each player is read from it
    private sealed class FakeDatabase
    {
        public Dictionary<string, int> Reads { get; } = [];

        public Task<IReadOnlyList<StoredPlayer>> LoadAsync(IReadOnlyList<string> players)
        {
            foreach (var player in players)
            {
                Reads[player] = Reads.GetValueOrDefault(player) + 1;
            }
            return Task.FromResult<IReadOnlyList<StoredPlayer>>([.. players.Select(Stored)]);
        }

        public static StoredPlayer Stored(string player) =>
            new(player, 11, [.. Enumerable.Range(1, 10).Select(slope => new SlopeScore(slope, 1000 + slope * 7 + player.Length, 1 + slope % 3))]);
    }

    [Fact]
    public async Task TheCopyStaysUnderItsBoundAndKeepsThePlayersReadLately()
    {
        var database = new FakeDatabase();
        const long bound = 100_000;
        var index = new ScoreIndex(database.LoadAsync, bound);
        var hot = Enumerable.Range(0, 50).Select(i => Id(i)).ToArray();
        await index.LoadAsync(hot);

        for (var round = 0; round < 40; round++)
        {
            // every round reads the same few players, then a hundred others the copy has never held
            var times = await index.SlopeTimesAsync(4, hot);
            Assert.Equal(hot.Length, times!.Count);
            await index.LoadAsync([.. Enumerable.Range(1000 + round * 100, 100).Select(i => Id(i))]);
            Assert.InRange(index.HeldBytes, 1, bound);
        }

        // 4,050 players of about 200 bytes went through a copy of 100,000
        Assert.InRange(index.HeldPlayers, 100, 520);
        Assert.All(hot, player => Assert.Equal(1, database.Reads[player]));
        Assert.Equal(ScoreIndex.Held.No, index.Lookup(PlayerKey.Of(Id(1000)), 4, out _, out _));
        // a player who left is read again as the database holds him
        var again = await index.SlopeTimesAsync(4, [Id(1000)]);
        Assert.Equal(2, database.Reads[Id(1000)]);
        var record = FakeDatabase.Stored(Id(1000)).Records[3];
        Assert.Equal([new PlayerTime(Id(1000), record.TimeCode, record.Trophy)], again);
    }

    // changes committed while a player is read from the database reach the copy, whether the read
    // saw them or not; a change for a player the copy does not hold is left to the database
    [Fact]
    public async Task ChangesCommittedWhileAPlayerLoadsAreKept()
    {
        ScoreIndex index = null!;
        index = new ScoreIndex(players =>
        {
            // committed after the read began: a better time on slope 2, a new slope 3, a higher level
            index.SetScore("71", 2, 150, 1);
            index.SetScore("71", 3, 400, 2);
            index.SetLevel("71", 4);
            index.SetScore("72", 2, 100, 3);
            // what the read saw: the old time on slope 2, and a better trophy
            return Task.FromResult<IReadOnlyList<StoredPlayer>>([new StoredPlayer("71", 3, [new SlopeScore(2, 170, 3)])]);
        });

        Assert.Equal([new PlayerTime("71", 150, 3)], await index.SlopeTimesAsync(2, ["71"]));
        Assert.Equal([new PlayerTime("71", 400, 2)], await index.SlopeTimesAsync(3, ["71"]));
        Assert.Equal([new PlayerLevel("71", 4)], await index.LevelsAsync(["71"]));
        Assert.Equal(ScoreIndex.Held.No, index.Lookup(PlayerKey.Of("72"), 2, out _, out _));
    }

    // what a player is answered, read through a server that has just started (nobody in its copy),
    // a second time (everybody in it), and through one whose copy cannot hold his whole list
    [Theory, SqliteStore, PostgresStore]
    public async Task APlayersAnswerIsTheSameWarmAndCold(StoreKind store)
    {
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        // the fill sends more than a client address may
        string[] args = [.. storeArgs, "--rate-limit", "0"];
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2026-01-05T10:00:00Z"));
        try
        {
            var friends = Enumerable.Range(0, 600).Select(i => Id(i)).ToArray();
            string[] asked = [];
            await using (var writer = await RunningServer.StartAsync(args, () => Task.CompletedTask, clock))
            {
                // every slope for each friend, some with no time, some without a trophy, ties between friends
                foreach (var (friend, i) in friends.Select((f, i) => (f, i)))
                {
                    var slopes = i % 7 == 0 ? 30 : 250;
                    var times = string.Concat(Enumerable.Range(1, slopes).Select(slope => $"{(slope % 9 == 0 ? 0 : 200 + slope % 40)}~"));
                    var trophies = string.Concat(Enumerable.Range(1, slopes).Select(slope => $"{(slope + i) % 4}~"));
                    await writer.OkAsync(Paths.ScoresSync(friend, slopes, times, trophies));
                    await writer.OkAsync(Paths.ScoreSend(friend, 17, 100 + i % 50, 1 + i % 3));
                }
                asked = [.. friends.Take(200), "99", friends[3]];
            }

            async Task<string[]> AnswersAsync(RunningServer server) =>
            [
                await server.OkAsync(Paths.Ranked(friends[0], 17, asked)),
                await server.OkAsync(Paths.Ranked(friends[0], 9, asked)),
                await server.OkAsync(Paths.Ranked(friends[7], 40, asked)),
                await server.OkAsync(Paths.FriendsLevels(asked)),
                await server.OkAsync(Paths.Ranked(friends[1], 17, friends[1..])),
            ];

            string[] cold, warm, small;
            await using (var server = await RunningServer.StartAsync(args, () => Task.CompletedTask, clock))
            {
                cold = await AnswersAsync(server);
                warm = await AnswersAsync(server);
            }
            // 600 players of 250 records pass a megabyte: the last list is read from the database
            await using (var server = await RunningServer.StartAsync([.. args, "--cache-mb", "1"], () => Task.CompletedTask, clock))
            {
                small = await AnswersAsync(server);
            }

            Assert.Equal(warm, cold);
            Assert.Equal(warm, small);
            Assert.StartsWith("200~", warm[0]);
            Assert.StartsWith("599~", warm[4]);
        }
        finally
        {
            await cleanUp();
        }
    }

    // a player read, then pushed out of the copy by other players' reads, then given a better time:
    // through another server sharing the database, or (SQLite) the same one
    [Theory, SqliteStore, PostgresStore]
    public async Task ARecordWrittenWhileAPlayerIsOutOfTheCopyIsRead(StoreKind store)
    {
        var (args, cleanUp) = await RunningServer.NewStoreAsync(store);
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2026-01-05T10:00:00Z"));
        var reader = await RunningServer.StartAsync([.. args, "--cache-mb", "1"], () => Task.CompletedTask, clock);
        var writer = store == StoreKind.Postgres ? await RunningServer.StartAsync(args, () => Task.CompletedTask, clock) : reader;
        try
        {
            const string player = "4242";
            await writer.OkAsync(Paths.ScoreSend(player, 5, 300, 1));
            Assert.Equal($"1~1~{player}~300~1~", await reader.OkAsync(Paths.Ranked(player, 5)));

            // a megabyte holds about 9,000 players with no records
            for (var batch = 0; batch < 3; batch++)
            {
                await reader.OkAsync(Paths.Ranked("1", 5, [.. Enumerable.Range(batch * 5000, 4999).Select(i => Id(i))]));
            }
            var index = (await reader.Services.GetRequiredService<IGameStore>().CurrentIndexAsync())!;
            Assert.Equal(ScoreIndex.Held.No, index.Lookup(PlayerKey.Of(player), 5, out _, out _));

            await writer.OkAsync(Paths.ScoreSend(player, 5, 250, 2));
            Assert.Equal($"1~1~{player}~250~2~", await reader.OkAsync(Paths.Ranked(player, 5)));
            Assert.Equal($"{player}~6~", await reader.OkAsync(Paths.FriendsLevels(player)));
        }
        finally
        {
            await reader.DisposeAsync();
            if (writer != reader)
            {
                await writer.DisposeAsync();
            }
            await cleanUp();
        }
    }

    // the copy misses the announcements made while its server stops listening: once it listens again,
    // it reads its players from the database anew
    [Theory, PostgresStore]
    public async Task AServerThatLostItsAnnouncementsReadsItsPlayersAgain(StoreKind store)
    {
        var (args, cleanUp) = await RunningServer.NewStoreAsync(store);
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2026-01-05T10:00:00Z"));
        var at = Array.IndexOf(args, "--connection") + 1;
        var name = "powderrun-reader-" + Guid.NewGuid().ToString("N")[..8];
        string[] readerArgs = [.. args];
        readerArgs[at] = new NpgsqlConnectionStringBuilder(args[at]) { ApplicationName = name }.ConnectionString;
        var reader = await RunningServer.StartAsync(readerArgs, () => Task.CompletedTask, clock);
        var writer = await RunningServer.StartAsync(args, () => Task.CompletedTask, clock);
        try
        {
            await writer.OkAsync(Paths.ScoreSend("31", 5, 300, 1));
            Assert.Equal("1~1~31~300~1~", await reader.OkAsync(Paths.Ranked("31", 5)));

            await using (var connection = new NpgsqlConnection(args[at]))
            {
                await connection.OpenAsync();
                await using var cut = new NpgsqlCommand(
                    "SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = @name AND query LIKE 'LISTEN%'", connection);
                cut.Parameters.AddWithValue("@name", name);
                Assert.Equal(1L, await cut.ExecuteScalarAsync());
            }
            // announced while nobody on the reader listens
            await writer.OkAsync(Paths.ScoreSend("31", 5, 200, 3));
            // the listener comes back within a few seconds; until then the reads go to the database
            for (var tries = 0; tries < 50; tries++)
            {
                Assert.Equal("1~1~31~200~3~", await reader.OkAsync(Paths.Ranked("31", 5)));
                await Task.Delay(100);
            }
        }
        finally
        {
            await reader.DisposeAsync();
            await writer.DisposeAsync();
            await cleanUp();
        }
    }

    private static string Id(int n) => (300_000_000_000_000L + n * 7919L).ToString(CultureInfo.InvariantCulture);
}
