/*
 * Checks what a token-guarded server does with a score that comes with the run behind it: a real
 * run is kept, shown to friends and opens the next slope, while a forged, mismatched or oversized
 * one leaves nothing a friend can see. Each test starts its own server and makes Ann and Ben
 * friends before a score is sent, because the results are read back through Ben. Runs come from
 * BotRun.For, which hands out one cached object per slope, so forging has to work on copies.
 * Refusal cases travel as one string, path then body, which Send builds and Split takes apart.
 */
using PowderRun.Protocol;
using PowderRun.Race;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests.Runs;

/// <summary>Scores sent with their runs, as the game sends them with the token check on: replayed before anything is kept.</summary>
public sealed class VerifiedRunTests
{
    /// <summary>
    /// The first id is the player who asks and the second the one whose run is wanted; the token
    /// sent with the request has to belong to the asker.
    /// </summary>
    private static string FriendRun(string id, string friend, int slope) =>
        $"{Paths.Relative(ProtocolPaths.FriendRun)}?ID={id}&Friend={friend}&Course={slope}";

    [Theory, SqliteStore, PostgresStore]
    public async Task ACheckersRunIsKeptShownToFriendsAndOpensTheNextSlope(StoreKind store)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        await Befriend.FriendsAsync(server, ann.Id, ben.Id);
        var run = BotRun.For(1);

        Assert.Equal((200, "OK"), await ann.PostTextAsync(BotRun.Send(ann.Id, run), run.Write()));

        // Ben's ranked answer reads as a count, then rank, player, time and trophy, so one record
        // at rank 1 is expected, with the values of the run itself.
        Assert.Equal((200, $"1~1~{ann.Id}~{run.TimeCode}~{run.Trophy}~"), await ben.SendAsync(HttpMethod.Get, Paths.Ranked(ben.Id, 1, ann.Id)));
        Assert.Equal((200, $"{ann.Id}~2~"), await ben.SendAsync(HttpMethod.Get, Paths.FriendsLevels(ann.Id)));
        Assert.Equal((200, $"1~1~{run.TimeCode}~{run.Trophy}~"), await ann.SendAsync(HttpMethod.Get, Paths.ScoresSync(ann.Id, 0, "", "")));
        // and the slope it opened takes the next run
        var next = BotRun.For(2);
        // This send doubles as the proof that slope 2 is open: the same run from a player who has
        // not finished slope 1 is refused as "slope 2 is not open".
        Assert.Equal((200, "OK"), await ann.PostTextAsync(BotRun.Send(ann.Id, next), next.Write()));
    }

    /// <summary>
    /// Each case holds a label for the failure message, a function that builds the request, and a
    /// piece of the expected reason. It is a function because the player's id exists only once the
    /// test has started its server. In all but the last case the run starts out real and one thing
    /// is changed, so the reason shows which check caught it.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refused => new()
    {
        {
            "inputs changed, result line kept",
            id => Send(id, BotRun.For(1), run => run with { Steer = new string('.', run.Steer.Length), Jumps = [] }),
            "the run's inputs finish at tick"
        },
        {
            "a run of another slope",
            id => Send(id, BotRun.For(2), run => run, course: 1),
            "the run is of slope 2, not of slope 1"
        },
        {
            "a wider gate",
            id => Send(id, BotRun.For(1), run => run with { Rows = Widened(run.Rows) }),
            "is not slope 1's"
        },
        {
            "a faster time than the run gives",
            id => Send(id, BotRun.For(1), run => run, time: BotRun.For(1).TimeCode - 1),
            "not the time"
        },
        {
            "a slope not opened on the server",
            id => Send(id, BotRun.For(2), run => run),
            "slope 2 is not open"
        },
        {
            "a malformed run",
            id => $"{Paths.ScoreSend(id, 1, 40, 3)}\npowderrun-run 1\nslope one\n",
            "the run file cannot be read: line 2"
        },
    };

    [Theory, SqliteStore(nameof(Refused)), PostgresStore(nameof(Refused))]
    public async Task AForgedRunIsRefusedWithItsReasonAndNothingIsStored(StoreKind store, string what, Func<string, string> request, string reason)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        await Befriend.FriendsAsync(server, ann.Id, ben.Id);
        // The player was created just before, so only slope 1 is open to her; the "slope not
        // opened" case depends on that.
        var (path, body) = Split(request(ann.Id));

        var (status, answer) = await ann.PostTextAsync(path, body);

        Assert.True(status == 400, $"{what}: {status} {answer}");
        Assert.Contains(reason, answer);
        // The reason must stay on a single line, even when it reports on a file of many lines.
        Assert.DoesNotContain('\n', answer);
        await AssertNothingStoredAsync(ann, ben);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AnOversizedRunIsRefusedUnread(StoreKind store)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        await Befriend.FriendsAsync(server, ann.Id, ben.Id);
        var run = BotRun.For(1);
        // The run stays genuine and only blank lines are added. The padding alone is 64 * 1024
        // characters, so with the run's own text in front the body is certain to pass the limit.
        var padded = run.Write() + new string('\n', 64 * 1024);

        var (status, answer) = await ann.PostTextAsync(BotRun.Send(ann.Id, run), padded);

        Assert.Equal((413, "the run file is larger than 64 KB"), (status, answer));
        await AssertNothingStoredAsync(ann, ben);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AForgedTimeSentWithoutARunNeverShowsToAFriend(StoreKind store)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        await Befriend.FriendsAsync(server, ann.Id, ben.Id);

        // the old form still answers, and keeps the time for Ann's own records alone
        Assert.Equal((200, "OK"), await ann.SendAsync(HttpMethod.Get, Paths.ScoreSend(ann.Id, 1, 9, 3)));
        // Claims 250 slopes at time 100 with trophy 3. The answer is still "0", because times
        // without runs open no slope here and a sync lists only slopes below the highest open one.
        var everySlope = Paths.ScoresSync(ann.Id, 250, string.Concat(Enumerable.Repeat("100~", 250)), string.Concat(Enumerable.Repeat("3~", 250)));
        Assert.Equal((200, "0"), await ann.SendAsync(HttpMethod.Get, everySlope));

        await AssertNothingStoredAsync(ann, ben);
        // once Ann earns slope 2 with a real run, her own sync gives her own best back; Ben sees the run's time
        var run = BotRun.For(1);
        Assert.Equal((200, "OK"), await ann.PostTextAsync(BotRun.Send(ann.Id, run), run.Write()));
        // Ann's own record merges all she sent for slope 1: 9 from the plain send beats both the
        // 100 of the sync and the run's time. Ben's answer below takes the time from the replayed
        // run instead.
        Assert.Equal((200, "1~1~9~3~"), await ann.SendAsync(HttpMethod.Get, Paths.ScoresSync(ann.Id, 0, "", "")));
        Assert.Equal((200, $"1~1~{ann.Id}~{run.TimeCode}~3~"), await ben.SendAsync(HttpMethod.Get, Paths.Ranked(ben.Id, 1, ann.Id)));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AFriendsRunIsAnsweredToFriendsAlone(StoreKind store)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        using var cleo = await Player.NewAsync(server, "Cleo", "cleo");
        await Befriend.FriendsAsync(server, ann.Id, ben.Id);
        var run = BotRun.For(1);
        Assert.Equal((200, "OK"), await ann.PostTextAsync(BotRun.Send(ann.Id, run), run.Write()));

        Assert.Equal((200, run.Write()), await ben.SendAsync(HttpMethod.Get, FriendRun(ben.Id, ann.Id, 1)));
        // The refusals differ by cause: no token gives 401, a player who is not a friend 403, a
        // token used with another player's id also 403, and a friend asking for a slope without a
        // stored run 404.
        Assert.Equal(401, (int)(await server.GetAsync(FriendRun(ben.Id, ann.Id, 1))).Status);
        Assert.Equal(403, (await cleo.SendAsync(HttpMethod.Get, FriendRun(cleo.Id, ann.Id, 1))).Status);
        Assert.Equal(403, (await cleo.SendAsync(HttpMethod.Get, FriendRun(ben.Id, ann.Id, 1))).Status);
        Assert.Equal(404, (await ben.SendAsync(HttpMethod.Get, FriendRun(ben.Id, ann.Id, 2))).Status);
        // a slower run later leaves the ghost the fastest one
        Assert.Equal((200, "OK"), await ann.SendAsync(HttpMethod.Get, Paths.ScoreSend(ann.Id, 1, 9, 3)));
        // The time 9 came without a run, so there is nothing to replace the stored one with, and
        // Ben still gets the same text.
        Assert.Equal((200, run.Write()), await ben.SendAsync(HttpMethod.Get, FriendRun(ben.Id, ann.Id, 1)));
    }

    // Ann has nothing a friend can see, and no slope opened past the first
    private static async Task AssertNothingStoredAsync(Player ann, Player ben)
    {
        // Asked as Ben, since Ann's own sync may rightly hold times sent without runs. The two
        // must already be friends, or the run request would answer 403 instead of 404.
        Assert.Equal((200, "0"), await ben.SendAsync(HttpMethod.Get, Paths.Ranked(ben.Id, 1, ann.Id)));
        Assert.Equal((200, "0"), await ben.SendAsync(HttpMethod.Get, Paths.Ranked(ben.Id, 2, ann.Id)));
        Assert.Equal(404, (await ben.SendAsync(HttpMethod.Get, FriendRun(ben.Id, ann.Id, 1))).Status);
        var levels = await ben.SendAsync(HttpMethod.Get, Paths.FriendsLevels(ann.Id));
        // Both answers mean that no slope was opened: an empty body when the server lists no level
        // for Ann, or level 1 when it does.
        Assert.True(levels is (200, "") || levels == (200, $"{ann.Id}~1~"), levels.Body);
    }

    /// <summary>
    /// The change touches only the body; the path keeps the slope, time and trophy of the unchanged
    /// run unless course or time overrides them. That is how the two halves are made to disagree,
    /// as with slope 2's run sent under course 1.
    /// </summary>
    private static string Send(string id, RunFile run, Func<RunFile, RunFile> change, int? course = null, int? time = null) =>
        $"{Paths.ScoreSend(id, course ?? run.Slope, time ?? run.TimeCode, run.Trophy)}\n{change(run).Write()}";

    /// <summary>
    /// Cuts at the first line break only, so the body keeps its own: "path\na\nb" gives "path" and
    /// "a\nb". A request without a line break would make the range throw.
    /// </summary>
    private static (string Path, string Body) Split(string request)
    {
        var cut = request.IndexOf('\n');
        return (request[..cut], request[(cut + 1)..]);
    }

    /// <summary>
    /// Works on a clone because the rows belong to the run cached in BotRun, which other tests send
    /// as genuine. The first matching row is replaced: X 500 and Width 300 become 400 and 500. The
    /// course must have such a row, as an index of -1 would throw.
    /// </summary>
    private static RaceRow[] Widened(RaceRow[] rows)
    {
        var copy = (RaceRow[])rows.Clone();
        var gate = Array.FindIndex(copy, row => row.Code == CourseGenerator.MAP_Flag2);
        copy[gate] = copy[gate] with { X = copy[gate].X - 100, Width = copy[gate].Width + 200 };
        return copy;
    }
}
