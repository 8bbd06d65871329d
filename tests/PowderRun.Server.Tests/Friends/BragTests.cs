/*
 * Checks which news the server pushes to friends when a player sets a better time or posts to the
 * feed, and that the web pages agree with it. Every player gets a NewsListener on their own access
 * token, and events are read from it one by one, so their order is part of the test. Friendships,
 * and the times to beat, are set up before the listeners open, which keeps that setup out of the
 * events read. Silence is checked last, after a short wait.
 */
namespace PowderRun.Server.Tests.Friends;

public sealed class BragTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task ANewBestIsNewsForFriendsAndABeatenFriendIsToldOnce(StoreKind store)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var zoe = await Player.NewAsync(server, "Zoe", "zoe");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        using var cleo = await Player.NewAsync(server, "Cleo", "cleo");
        await Befriend.PairAsync(zoe, ben);
        await Befriend.PairAsync(zoe, cleo);
        // Lower times are better, and Zoe's coming 50 falls between these two: it beats Ben's 105
        // but not Cleo's 40. So both friends hear of her best, and Ben alone is told that he was
        // beaten.
        await server.OkAsync(Paths.ScoreSend(ben.Id, 4, 105, 2));
        await server.OkAsync(Paths.ScoreSend(cleo.Id, 4, 40, 3));
        await using var benNews = await NewsListener.OpenAsync(server.BaseAddress, ben.AccessToken);
        await using var cleoNews = await NewsListener.OpenAsync(server.BaseAddress, cleo.AccessToken);

        await server.OkAsync(Paths.ScoreSend(zoe.Id, 4, 50, 3));

        foreach (var news in new[] { benNews, cleoNews })
        {
            var best = await news.NextAsync();
            Assert.Equal(("best-time", zoe.Id, "Zoe", "4", "50"), (best.Name, best.Text("from"), best.Text("name"), best.Text("course"), best.Text("time")));
        }
        // Ben's second event: the loop above has already taken the best-time event, which comes
        // ahead of the brag.
        var brag = await benNews.NextAsync();
        Assert.Equal(("brag", zoe.Id, "4", "Zoe beat your time on Slope #4"), (brag.Name, brag.Text("from"), brag.Text("course"), brag.Text("text")));
        Assert.Contains("Zoe beat your time on Slope #4", (await ben.Browser.OpenAsync("notifications")).Body);
        Assert.DoesNotContain("beat your time", (await cleo.Browser.OpenAsync("notifications")).Body);

        // the same time again is no news; a better one is, but Ben was beaten already and Cleo still is not
        await server.OkAsync(Paths.ScoreSend(zoe.Id, 4, 50, 3));
        await server.OkAsync(Paths.ScoreSend(zoe.Id, 4, 48, 3));
        // The next event must carry 48. Had the repeated 50 been told as well, NextAsync would
        // hand that out first and the comparison would fail.
        foreach (var news in new[] { benNews, cleoNews })
        {
            var best = await news.NextAsync();
            Assert.Equal(("best-time", "48"), (best.Name, best.Text("time")));
        }
        await server.OkAsync(Paths.ScoreSend(zoe.Id, 5, 0, 0));
        // News arrives in the background, so Quiet right after the send would prove nothing. The
        // wait gives a wrong event time to show up, be it for the time of 0 or a second brag about
        // the 48.
        await Task.Delay(300);
        Assert.True(benNews.Quiet && cleoNews.Quiet);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches((await ben.Browser.OpenAsync("notifications")).Body, "beat your time"));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AFriendsPostIsOnTheFeedAndIsNewsForFriendsOnly(StoreKind store)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var zoe = await Player.NewAsync(server, "Zoe", "zoe");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        using var cleo = await Player.NewAsync(server, "Cleo", "cleo");
        await Befriend.PairAsync(zoe, ben);
        await using var benNews = await NewsListener.OpenAsync(server.BaseAddress, ben.AccessToken);
        await using var cleoNews = await NewsListener.OpenAsync(server.BaseAddress, cleo.AccessToken);

        await zoe.PostAsync("graph/me/feed", new Dictionary<string, string>
        {
            ["link"] = server.BaseAddress + "ForGames/PowderRun/FacebookLink.php", ["name"] = "Slope #12 beat!",
            ["description"] = "Zoe finished Slope #12 in 0:48 with gold.",
            ["picture"] = server.BaseAddress + "ForGames/PowderRun/FacebookShareImages/ZEMSki_Share_Gold.png",
        });

        var brag = await benNews.NextAsync();
        // The post has no field for the course: the 12 is found in its words, "Slope #12".
        Assert.Equal(("brag", zoe.Id, "Zoe", "12", "Slope #12 beat!"), (brag.Name, brag.Text("from"), brag.Text("name"), brag.Text("course"), brag.Text("text")));
        var feed = (await ben.Browser.OpenAsync("feed")).Body;
        Assert.Contains("Slope #12 beat!", feed);
        Assert.Contains("Zoe finished Slope #12 in 0:48 with gold.", feed);
        Assert.DoesNotContain("Slope #12 beat!", (await cleo.Browser.OpenAsync("feed")).Body);
        // Ben's news has arrived by now; the extra wait covers an event for Cleo that might trail
        // behind it.
        await Task.Delay(200);
        Assert.True(cleoNews.Quiet);
    }
}
