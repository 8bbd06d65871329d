/*
 * Checks that two servers over one database behave as one: gifts are not given twice, the best
 * time and trophy win whichever server took the write, and what one server stores the other can
 * answer. WithTwoServersAsync starts both in this process on the same store arguments and clock,
 * runs the test body and then removes the store. The tests spread simultaneous requests over the
 * servers or write through one and read through the other, then compare with results worked out
 * from the input. They run on Postgres alone.
 */
using Microsoft.Extensions.Time.Testing;

namespace PowderRun.Server.Tests;

public class SharedDatabaseTests
{
    [Theory, PostgresStore]
    public async Task ServersSharingOneDatabaseKeepItsRules(StoreKind store)
    {
        await WithTwoServersAsync(store, async servers =>
        {
            var sender = (await Friends.Befriend.QuickAccountsAsync(servers[0], 1))[0];
            var friends = await Friends.Befriend.QuickAccountsAsync(servers[0], 30, sender);
            // Twenty sends to the same 30 friends go out at once, alternating between the servers.
            // The first field of each answer is summed below and must come to 30 in total, so a
            // friend is counted in just one of the twenty.
            var sends = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => servers[i % 2].OkAsync(Paths.SendToAll(sender, friends))));
            var times = Enumerable.Range(0, 40).Select(i => 200 + i * 7 % 50).ToArray();
            await Task.WhenAll(times.Select((t, i) => servers[i % 2].OkAsync(Paths.ScoreSend("11", 3, t, 1))));
            // Trophies on slopes 1 to 40 open slope 41, in whatever order they arrive. The 300
            // sent here for slope 3 must not replace the 200 that is the lowest of the times
            // above.
            await Task.WhenAll(Enumerable.Range(1, 40).Select(i => servers[i % 2].OkAsync(Paths.ScoreSend("11", i, 300, 1))));

            Assert.Equal(friends.Length, sends.Sum(answer => int.Parse(answer.Split('~')[0])));
            Assert.Equal("1", await servers[0].OkAsync(Paths.GiftCount(friends[7])));
            Assert.Equal($"1~1~11~{times.Min()}~1~", await servers[1].OkAsync(Paths.Ranked("11", 3)));
            Assert.Equal("11~41~", await servers[0].OkAsync(Paths.FriendsLevels("11")));
        });
    }

    // the same player written through both servers at once: each server's writers merge the writes
    // of a batch, several of them on one slope, with the other server writing the same rows
    [Theory, PostgresStore]
    public async Task OnePlayerWrittenThroughBothServersAtOnceKeepsTheBestOfEveryWrite(StoreKind store)
    {
        await WithTwoServersAsync(store, async servers =>
        {
            // Fits an unsigned 64-bit number but is too large for a signed one.
            const string player = "12345678901234567890";
            // slope, time (0 = none), trophy
            var sends = Enumerable.Range(0, 160).Select(i => (Slope: 1 + i * 7 % 12, Time: i % 5 == 0 ? 0 : 200 + i * 13 % 60, Trophy: i * 5 % 4)).ToArray();
            // Twelve syncs of 3 to 8 slopes, overlapping the slopes of the single sends, with some
            // times and trophies left at 0. The first one holds times 233, 236 and 239 with
            // trophies 1, 2 and 0.
            var syncs = Enumerable.Range(0, 12).Select(i => Enumerable.Range(1, 3 + i % 6)
                .Select(slope => (Slope: slope, Time: (i + slope) % 4 == 0 ? 0 : 230 + (i * 11 + slope * 3) % 30, Trophy: (i + slope) % 3)).ToArray()).ToArray();
            // Nothing is sent yet: the sequence is lazy, and Task.WhenAll starts the requests as
            // it walks through it. Syncs alternate the opposite way to the sends.
            var writes = sends.Select((w, i) => servers[i % 2].OkAsync(Paths.ScoreSend(player, w.Slope, w.Time, w.Trophy)))
                .Concat(syncs.Select((sync, i) => servers[(i + 1) % 2].OkAsync(Paths.ScoresSync(player, sync.Length,
                    string.Concat(sync.Select(r => $"{r.Time}~")), string.Concat(sync.Select(r => $"{r.Trophy}~"))))));
            await Task.WhenAll(writes);

            var all = sends.Concat(syncs.SelectMany(sync => sync)).ToArray();
            // A single send opens the next slope only with a trophy, while a sync opens the one
            // after its last slope. Here slope 12 is sent with trophy 1, which gives level 13; the
            // longest sync would give 9.
            var level = Math.Max(sends.Max(w => w.Trophy > 0 ? w.Slope + 1 : 1), syncs.Max(sync => sync.Length + 1));
            // Works out the expected merge without the server. Zeros are dropped before the
            // minimum, or "no time" would win. For slope 1 the lowest time is 212, from a send,
            // while trophy 2 comes from a sync.
            var records = all.Where(w => w.Time != 0 || w.Trophy != 0).GroupBy(w => w.Slope).OrderBy(g => g.Key)
                .Select(g => (Slope: g.Key, Time: g.Where(w => w.Time != 0).Select(w => w.Time).DefaultIfEmpty(0).Min(), Trophy: g.Max(w => w.Trophy)))
                .ToArray();
            var finished = records.Where(r => r.Slope < level).ToArray();
            var expectedSync = $"{finished.Length}~" + string.Concat(finished.Select(r => $"{r.Slope}~{r.Time}~{r.Trophy}~"));
            foreach (var server in servers)
            {
                // the database's own answer, then each server's copy of it
                Assert.Equal(expectedSync, await server.OkAsync(Paths.ScoresSync(player, 0, "", "")));
                Assert.Equal($"{player}~{level}~", await server.OkAsync(Paths.FriendsLevels(player)));
                // Records without a time are skipped, as the ranked list leaves them out.
                foreach (var record in records.Where(r => r.Time > 0))
                {
                    Assert.Equal($"1~1~{player}~{record.Time}~{record.Trophy}~", await server.OkAsync(Paths.Ranked(player, record.Slope)));
                }
            }
        });
    }

    // a batch of syncs of every slope changes more records than one announcement may carry: the
    // other server's copy still learns every one of them
    [Theory, PostgresStore]
    public async Task EveryRecordOfALargeBatchReachesTheOtherServer(StoreKind store)
    {
        await WithTwoServersAsync(store, async servers =>
        {
            // These ids also lie above the signed 64-bit range. With 250 slopes for each of the 24
            // players, 6,000 records change at once.
            var players = Enumerable.Range(0, 24).Select(i => (18_000_000_000_000_000_000UL + (ulong)i).ToString()).ToArray();
            var times = string.Concat(Enumerable.Range(1, 250).Select(slope => $"{200 + slope % 60}~"));
            var trophies = string.Concat(Enumerable.Range(1, 250).Select(slope => $"{1 + slope % 3}~"));
            // All writes go through the first server and all reads below through the second, so
            // the second has to learn of them from elsewhere than its own requests.
            await Task.WhenAll(players.Select(p => servers[0].OkAsync(Paths.ScoresSync(p, 250, times, trophies))));

            foreach (var slope in new[] { 1, 77, 250 })
            {
                var answer = await servers[1].OkAsync(Paths.Ranked(players[0], slope, players[1..]));
                // All players tie on the same time, so only the count and the first rank are
                // fixed; each record is then looked for anywhere in the answer. Slope 77, for
                // example, expects 217 and trophy 3.
                Assert.StartsWith($"{players.Length}~1~", answer);
                Assert.All(players, p => Assert.Contains($"~{p}~{200 + slope % 60}~{1 + slope % 3}~", answer));
            }
            Assert.Equal(string.Concat(players.Select(p => $"{p}~251~")), await servers[1].OkAsync(Paths.FriendsLevels(players)));
        });
    }

    // two servers started at once on one new database (the schema is created once), stopped after
    private static async Task WithTwoServersAsync(StoreKind store, Func<RunningServer[], Task> test)
    {
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2026-01-05T10:00:00Z"));
        // Each server gets a clean-up that does nothing, because disposing one must not remove the
        // store the other still uses.
        var servers = await Task.WhenAll(
            RunningServer.StartAsync(storeArgs, () => Task.CompletedTask, clock),
            RunningServer.StartAsync(storeArgs, () => Task.CompletedTask, clock));
        try
        {
            await test(servers);
        }
        finally
        {
            // Both servers stop before the store is removed, also when the test body throws.
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
            await cleanUp();
        }
    }
}
