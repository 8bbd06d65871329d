/*
 * Runs the demo seed against real stores and looks at the result through a server, as a player
 * would see it. The first class seeds between two server runs and checks friendships, gifts,
 * ranked times and notifications for a player made before the seed and one made after it. The
 * second seeds while a server is running on the same database, where the two stores behave
 * differently. The arguments from NewStoreAsync tie the steps together: each server or app built
 * with them opens the same store, until the clean-up at the end.
 */
using PowderRun.Server.Friends;

namespace PowderRun.Server.Tests.Friends;

public sealed class DemoSeedTests
{
    /// <summary>
    /// Builds the app on the given store without starting it, runs the seed in its services and
    /// answers what was printed. Two calls share nothing but the store, as two runs from the
    /// command line would.
    /// </summary>
    private static async Task<string> SeedAsync(string[] storeArgs)
    {
        await using var app = await ServerApp.BuildAsync(["--open-protocol", .. storeArgs]);
        var output = new StringWriter();
        await DemoSeed.RunAsync(app.Services, output);
        return output.ToString();
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task DemoPlayersBefriendEveryoneBeforeAndAfterAndLeaveTwoGiftsOnce(StoreKind store)
    {
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        // Both servers below get this one clock, so they agree on the time across the restart.
        var clock = NetworkServer.NowClock();
        try
        {
            // The block ends this server before the seeding starts; on SQLite a seed beside a
            // running server is refused. Zoe is left in the store as the player who was there
            // first.
            await using (var before = await RunningServer.StartAsync(storeArgs, () => Task.CompletedTask, clock))
            {
                using var _ = await Player.NewAsync(before, "Zoe", "zoe");
            }

            var printed = await SeedAsync(storeArgs);
            // A second run must find the demo players and print the same lines, ids included. That
            // it leaves no second set of gifts shows below, where each player still has two.
            Assert.Equal(printed, await SeedAsync(storeArgs));

            var lines = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(["Ann", "Ben", "Cleo"], lines.Select(l => l.Split(' ')[0]));
            // The second word of each printed line is the player's id, in the order Ann, Ben,
            // Cleo.
            var demoIds = lines.Select(l => l.Split(' ')[1]).ToArray();
            await using var server = await RunningServer.StartAsync([.. storeArgs, RunningServer.Guarded], () => Task.CompletedTask, clock);
            // Zoe's account exists already, so she is put together by hand and gets her token by
            // signing in; Player.NewAsync would make a new account. Her id is asked from the graph
            // in the loop below.
            using var zoe = new Player(server, new FormBrowser(server.BaseAddress), "", "", "");
            var login = await GameSignIn.ExistingPlayerAsync(server.BaseAddress, zoe.Browser, "zoe");
            zoe.AccessToken = login.AccessToken;
            using var yan = await Player.NewAsync(server, "Yan", "yan");
            using var ann = new Player(server, new FormBrowser(server.BaseAddress), demoIds[0], "", "");
            ann.AccessToken = (await GameSignIn.ExistingPlayerAsync(server.BaseAddress, ann.Browser, "ann", DemoSeed.Password)).AccessToken;

            foreach (var player in new[] { zoe, yan })
            {
                var id = (await player.GraphAsync("graph/me")).GetProperty("id").GetString()!;
                Assert.Equal(demoIds, await player.IdsAsync("graph/me/friends"));
                var gifts = (await player.SendAsync(HttpMethod.Get, Paths.Gifts(id))).Body;
                // The list opens with the number of gifts: one of two tries from -1, whom the
                // notifications page calls Zemora, and one of a single try from Ann.
                Assert.StartsWith("2~", gifts);
                Assert.Contains("(From=-1)(Type=0)(Quanity=2)", gifts);
                Assert.Contains($"(From={demoIds[0]})(Type=0)(Quanity=1)", gifts);
                // the demo players' times rank on the first slope
                Assert.Equal((200, $"3~1~{demoIds[2]}~45~3~2~{demoIds[0]}~48~3~3~{demoIds[1]}~52~3~"),
                    await player.SendAsync(HttpMethod.Get, Paths.Ranked(id, 1, demoIds)));
            }
            Assert.Contains("Yan", (await ann.GraphAsync("graph/me/friends")).ToString());
            var notifications = (await zoe.Browser.OpenAsync("notifications")).Body;
            Assert.Contains("<strong>Zemora</strong> sent you 2 tries.", notifications);
            Assert.Contains("<strong>Ann</strong> sent you a try.", notifications);
        }
        finally
        {
            await cleanUp();
        }
    }
}

/// <summary>
/// Seeding a database that a server has open must not leave that server answering from old data. On
/// SQLite the seed is refused; on PostgreSQL it goes through and the running server picks it up.
/// </summary>
public sealed class DemoSeedBesideAServerTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task SeedingARunningServersDatabaseIsRefusedOrSeenByTheServer(StoreKind store)
    {
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        try
        {
            await using (var running = await RunningServer.StartAsync(storeArgs, () => Task.CompletedTask, NetworkServer.NowClock()))
            {
                await using var app = await ServerApp.BuildAsync(["--open-protocol", .. storeArgs]);
                var output = new StringWriter();
                if (store == StoreKind.Sqlite)
                {
                    // the running server answers from its copy in memory: seeding under it would go unseen
                    var refused = await Assert.ThrowsAsync<PowderRun.Server.Startup.StartupException>(() => DemoSeed.RunAsync(app.Services, output));
                    Assert.Contains("a server is running on the database", refused.Message);
                    // Refused before anything was printed, so nobody is told of players that were
                    // not made.
                    Assert.Equal("", output.ToString());
                }
                else
                {
                    await DemoSeed.RunAsync(app.Services, output);
                    var ids = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[1].Trim()).ToArray();
                    Assert.StartsWith("3~", await WaitForRankingAsync(running, ids));
                }
            }
            // with the server stopped, seeding works
            await using var after = await ServerApp.BuildAsync(["--open-protocol", .. storeArgs]);
            var seeded = new StringWriter();
            await DemoSeed.RunAsync(after.Services, seeded);
            // Three lines in either case: on SQLite this is the first seed that succeeds, on
            // PostgreSQL it repeats the one above.
            Assert.Equal(3, seeded.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        }
        finally
        {
            // Runs after the apps declared inside the try are disposed, so the store is no longer
            // held open by them.
            await cleanUp();
        }
    }

    // another server's writes reach the copy in memory through the database's notifications, a moment later
    private static async Task<string> WaitForRankingAsync(RunningServer running, string[] ids)
    {
        string answer = "";
        // Asks up to 100 times with 50 ms between, so about five seconds and the requests' own
        // time. "3~" means that all three demo players are ranked. When that doesn't come, the
        // last answer is returned as it is, and the caller's assertion fails showing it.
        for (var i = 0; i < 100 && !answer.StartsWith("3~", StringComparison.Ordinal); i++)
        {
            answer = await running.OkAsync(Paths.Ranked(ids[0], 1, ids));
            await Task.Delay(50);
        }
        return answer;
    }
}
