/*
 * Checks how scores sent one by one or as a whole sync are merged, which slopes they open, and how
 * they are read back, on both kinds of store. Each test runs its own server that asks for no
 * access tokens, writes through ScoreSend or ScoresSync, and compares the exact "~"-separated
 * answer. A sync of zero slopes with empty lists serves as a plain read: it answers a count, then
 * slope, time and trophy for each finished slope. Zero stands for no time or no trophy.
 */
namespace PowderRun.Server.Tests;

public class ScoreTests
{
    /// <summary>
    /// The lower time wins whichever comes first, but 0 means none and must not count as the
    /// lowest: 110 then 0 keeps 110.
    /// </summary>
    public static IEnumerable<object?[]> TimeMerges =>
    [
        // first sent time, second sent time, kept time
        [0, 52, 52],
        [110, 0, 110],
        [50, 52, 50],
        [52, 50, 50],
        [105, 105, 105],
    ];

    [Theory, SqliteStore(nameof(TimeMerges)), PostgresStore(nameof(TimeMerges))]
    public async Task TheLowerTimeIsKeptAndZeroNeverReplacesOne(StoreKind store, int first, int second, int kept)
    {
        await using var server = await RunningServer.StartAsync(store);
        await server.OkAsync(Paths.ScoreSend("11", 3, first, 1));
        await server.OkAsync(Paths.ScoreSend("11", 3, second, 1));

        // The trophy of 1 in both sends matters: it opens slope 4, and slope 3 is listed by a sync
        // only once a later slope is open.
        Assert.Equal($"1~3~{kept}~1~", await server.OkAsync(Paths.ScoresSync("11", 0, "", "")));
    }

    /// <summary>
    /// A higher number is the better trophy, so the larger of the two is kept in either order.
    /// </summary>
    public static IEnumerable<object?[]> TrophyMerges =>
    [
        [0, 2, 2],
        [3, 1, 3],
        [2, 0, 2],
        [1, 3, 3],
    ];

    [Theory, SqliteStore(nameof(TrophyMerges)), PostgresStore(nameof(TrophyMerges))]
    public async Task TheBestTrophyOfASlopeIsKept(StoreKind store, int first, int second, int kept)
    {
        await using var server = await RunningServer.StartAsync(store);
        // Both syncs carry the same times and differ only in slope 3's trophy, so nothing else can
        // change the outcome. For the case 3 then 1, the final record is "3~130~3~".
        await server.OkAsync(Paths.ScoresSync("11", 3, "48~105~130~", $"3~2~{first}~"));
        await server.OkAsync(Paths.ScoresSync("11", 3, "48~105~130~", $"3~2~{second}~"));

        Assert.Equal($"3~1~48~3~2~105~2~3~130~{kept}~", await server.OkAsync(Paths.ScoresSync("11", 0, "", "")));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task ScoresSyncMergesAndAnswersEveryFinishedSlope(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        // another device finished slopes 1 to 4
        await server.OkAsync(Paths.ScoresSync("11", 4, "52~200~0~115~", "1~3~0~2~"));

        // Time and trophy merge separately. Slope 1 takes 48 and 3 from this sync; slope 2 takes
        // 105 from this one but trophy 3 from the earlier one; slope 4 comes from the earlier one
        // alone.
        var answer = await server.OkAsync(Paths.ScoresSync("11", 3, "48~105~0~", "3~2~0~"));

        // slope 3 held neither a time nor a trophy anywhere, so it has no record
        Assert.Equal("3~1~48~3~2~105~3~4~115~2~", answer);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task ASyncWithNothingAnswersNoRecords(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        Assert.Equal("0", await server.OkAsync(Paths.ScoresSync("11", 0, "", "")));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task TheHighestOpenSlopeIsNeverLowered(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        await server.OkAsync(Paths.ScoresSync("11", 2, "48~105~", "3~2~"));
        // slope 7 finished with a trophy opens slope 8
        await server.OkAsync(Paths.ScoreSend("11", 7, 101, 1));
        // A sync of one slope would by itself open only slope 2, and the send after it has no
        // trophy; neither may pull the level back from 8.
        await server.OkAsync(Paths.ScoresSync("11", 1, "48~", "3~"));
        await server.OkAsync(Paths.ScoreSend("11", 3, 0, 0));

        Assert.Equal("11~8~", await server.OkAsync(Paths.FriendsLevels("11")));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task ARunWithoutATrophyOpensNothing(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        await server.OkAsync(Paths.ScoresSync("11", 2, "48~105~", "3~2~"));
        await server.OkAsync(Paths.ScoreSend("11", 3, 130, 0));

        Assert.Equal("11~3~", await server.OkAsync(Paths.FriendsLevels("11")));
        // a record on slope 3 would open slope 4 in the game, so it waits until slope 3 is finished
        Assert.Equal("2~1~48~3~2~105~2~", await server.OkAsync(Paths.ScoresSync("11", 0, "", "")));
        // The ranked list does show the time that the sync holds back, so the record was stored
        // and not dropped.
        Assert.Equal("1~1~11~130~0~", await server.OkAsync(Paths.Ranked("11", 3)));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task FriendsLevelsAnswerKnownFriendsInTheOrderAsked(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        // A sync of four slopes opens the fifth, an empty sync still makes player 11 known at
        // level 1, and a trophy on slope 9 opens the tenth. Player 44 never sent anything and is
        // left out of the answer.
        await server.OkAsync(Paths.ScoresSync("22", 4, "100~100~100~100~", "1~1~1~1~"));
        await server.OkAsync(Paths.ScoresSync("11", 0, "", ""));
        await server.OkAsync(Paths.ScoreSend("33", 9, 100, 2));

        Assert.Equal("33~10~22~5~11~1~", await server.OkAsync(Paths.FriendsLevels("33", "44", "22", "11")));
        Assert.Equal("", await server.OkAsync(Paths.FriendsLevels("44")));
        Assert.Equal("", await server.OkAsync(Paths.FriendsLevels()));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task ConcurrentWritesKeepTheBestOfThem(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        // 37 and 60 share no factor, so the 60 times are all different and cover 300 to 359 in
        // mixed order. The best time, 300, is sent with trophy 1, so the expected trophy 3 must
        // come from another send.
        var times = Enumerable.Range(0, 60).Select(i => 300 + (i * 37 % 60)).ToList();
        await Task.WhenAll(times.Select((t, i) => server.OkAsync(Paths.ScoreSend("11", 5, t, 1 + i % 3))));

        Assert.Equal($"1~1~11~{times.Min()}~3~", await server.OkAsync(Paths.Ranked("11", 5)));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task EverythingStoredIsThereAfterARestart(StoreKind store)
    {
        // The store has to outlive the first server, so both servers get a clean-up that does
        // nothing and the real one runs in the finally block, after the second has stopped.
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        var gifted = "";
        try
        {
            // The inner block disposes the first server before the second starts, so what the
            // second answers can come only from the store.
            await using (var first = await RunningServer.StartAsync(storeArgs, () => Task.CompletedTask, clock))
            {
                await first.OkAsync(Paths.ScoresSync("11", 2, "48~105~", "3~2~"));
                await first.OkAsync(Paths.ScoreSend("22", 2, 100, 1));
                var (to, from) = ((await Friends.Befriend.QuickAccountsAsync(first, 1))[0], (await Friends.Befriend.QuickAccountsAsync(first, 1))[0]);
                await Friends.Befriend.FriendsAsync(first, to, from);
                await first.OkAsync(Paths.SendTry(from, to));
                gifted = to;
            }
            await using var second = await RunningServer.StartAsync(storeArgs, () => Task.CompletedTask, clock);

            Assert.Equal("11~3~22~3~", await second.OkAsync(Paths.FriendsLevels("11", "22")));
            // Ranked by time: 100 comes before 105, though player 11 is the one asking.
            Assert.Equal("2~1~22~100~1~2~11~105~2~", await second.OkAsync(Paths.Ranked("11", 2, "22")));
            Assert.Equal("2~1~48~3~2~105~2~", await second.OkAsync(Paths.ScoresSync("11", 0, "", "")));
            Assert.Equal("1", await second.OkAsync(Paths.GiftCount(gifted)));
        }
        finally
        {
            await cleanUp();
        }
    }
}
