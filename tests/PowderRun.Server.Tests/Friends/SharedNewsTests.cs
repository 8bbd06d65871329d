/*
 * Follows news between two servers on one database, with Ann listening on the first and Ben on the
 * second. Each step acts on one server and waits for the event on the other: a friend request, its
 * acceptance, a gift and a best time. The order matters, since the answer needs the request's id
 * from the event before it.
 */
namespace PowderRun.Server.Tests.Friends;

public sealed class SharedNewsTests
{
    [Theory, PostgresStore]
    public async Task ServersOnOneDatabaseDeliverEachOthersNews(StoreKind store)
    {
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        try
        {
            // The port is chosen before either server starts, because both are told the issuer's
            // address and the first must listen on it.
            var issuer = $"http://127.0.0.1:{GameSignIn.FreePort()}/";
            string[] shared = [.. storeArgs, "--issuer", issuer];
            // The servers are declared inside the try, so both have stopped by the time the
            // finally block removes the store.
            await using var first = await RunningServer.StartAsync([.. shared, "--urls", issuer.TrimEnd('/')], () => Task.CompletedTask,
                NetworkServer.NowClock());
            await using var second = await RunningServer.StartAsync(shared, () => Task.CompletedTask, NetworkServer.NowClock());
            using var ann = await Player.NewAsync(first, "Ann", "ann");
            using var ben = await Player.NewAsync(first, "Ben", "ben");
            using var benOnSecond = new Player(second, new FormBrowser(second.BaseAddress), ben.Id, ben.AccessToken, ben.RefreshToken);
            // Ann's game reached the first server, Ben's the second
            await using var annNews = await NewsListener.OpenAsync(first.BaseAddress, ann.AccessToken);
            await using var benNews = await NewsListener.OpenAsync(second.BaseAddress, ben.AccessToken);

            await ann.PostAsync("graph/me/invites", Befriend.Invite(ben.Id));
            var asked = await benNews.NextAsync();
            Assert.Equal(("friend-request", ann.Id), (asked.Name, asked.Text("from")));

            await benOnSecond.PostAsync("graph/me/friendrequests/" + asked.Text("request"), new Dictionary<string, string> { ["answer"] = "accept" });
            var accepted = await annNews.NextAsync();
            Assert.Equal(("friend-accepted", ben.Id), (accepted.Name, accepted.Text("from")));

            Assert.Equal($"1~{ben.Id}", await first.OkAsync(Paths.SendToAll(ann.Id, ben.Id)));
            var gift = await benNews.NextAsync();
            Assert.Equal(("gift", ann.Id), (gift.Name, gift.Text("from")));
            // The id in the event has to match the gift listed by the second server, though the
            // gift was sent through the first.
            Assert.Contains($"(ID={gift.Text("gift")})", await second.OkAsync(Paths.Gifts(ben.Id)));

            await second.OkAsync(Paths.ScoreSend(ben.Id, 3, 55, 3));
            var best = await annNews.NextAsync();
            Assert.Equal(("best-time", ben.Id, "55"), (best.Name, best.Text("from"), best.Text("time")));
            // each piece of news came once, though both servers heard it
            await Task.Delay(300);
            Assert.True(annNews.Quiet && benNews.Quiet);
        }
        finally
        {
            await cleanUp();
        }
    }
}
