using Microsoft.Extensions.Time.Testing;

namespace PowderRun.Server.Tests;

public class SharedDatabaseTests
{
    [Theory, PostgresStore]
    public async Task ServersSharingOneDatabaseKeepItsRules(StoreKind store)
    {
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2026-01-05T10:00:00Z"));
        // both start at once: the schema is created once
        var servers = await Task.WhenAll(
            RunningServer.StartAsync(storeArgs, () => Task.CompletedTask, clock),
            RunningServer.StartAsync(storeArgs, () => Task.CompletedTask, clock));
        try
        {
            var friends = Enumerable.Range(1, 30).Select(i => (900 + i).ToString()).ToArray();
            var sends = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => servers[i % 2].OkAsync(Paths.SendToAll("11", friends))));
            var times = Enumerable.Range(0, 40).Select(i => 200 + i * 7 % 50).ToArray();
            await Task.WhenAll(times.Select((t, i) => servers[i % 2].OkAsync(Paths.ScoreSend("11", 3, t, 1))));
            await Task.WhenAll(Enumerable.Range(1, 40).Select(i => servers[i % 2].OkAsync(Paths.ScoreSend("11", i, 300, 1))));

            Assert.Equal(friends.Length, sends.Sum(int.Parse));
            Assert.Equal("1", await servers[0].OkAsync(Paths.GiftCount(friends[7])));
            Assert.Equal($"1~1~11~{times.Min()}~1~", await servers[1].OkAsync(Paths.Ranked("11", 3)));
            Assert.Equal("11~41~", await servers[0].OkAsync(Paths.FriendsLevels("11")));
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
            await cleanUp();
        }
    }
}
