using PowderRun.Protocol;
using PowderRun.Server.Friends;
using PowderRun.Server.Protocol;
using PowderRun.Server.Storage;

namespace PowderRun.Server;

/// <summary>The game's endpoints, at the paths the game requests.</summary>
public static class GameEndpoints
{
    /// <summary>How long a sender waits before the same friend gets another gift of the same kind.</summary>
    public static readonly TimeSpan GiftToAllCooldown = TimeSpan.FromHours(20);

    /// <param name="openProtocol">
    /// A set-up that trusts its clients: a time sent without its run counts as one that was replayed,
    /// shown to friends and opening the next slope. Otherwise only a replayed run does that, and a time
    /// without one counts for the player's own records alone.
    /// </param>
    public static void MapGameEndpoints(this IEndpointRouteBuilder app, bool openProtocol = false)
    {
        // the two requests every race sends are plain request delegates over the one store: no
        // parameter binding, no scope of services, no result object between them and the answer
        var store = app.ServiceProvider.GetRequiredService<IGameStore>();
        var withoutRun = openProtocol ? ScoreTrust.Shown : ScoreTrust.Own;
        var bestTimes = app.ServiceProvider.GetRequiredService<BestTimeNews>();
        RequestDelegate scoreSend = context => SendScoreAsync(context, store, withoutRun, bestTimes);
        app.MapGet(ProtocolPaths.ScoreSend, scoreSend);
        RequestDelegate verifiedSend = context => VerifiedSend.AnswerAsync(context, store, bestTimes);
        app.MapPost(ProtocolPaths.ScoreSend, verifiedSend);
        RequestDelegate friendRun = context => FriendRunRead.AnswerAsync(context, store);
        app.MapGet(ProtocolPaths.FriendRun, friendRun);

        app.MapGet(ProtocolPaths.ScoresSync, async (HttpRequest request, IGameStore store) =>
        {
            var q = new QueryReader(request);
            var player = q.PlayerId(ProtocolKeys.Id);
            var count = q.Number(ProtocolKeys.Count, 0, QueryReader.Slopes, 3);
            var times = q.TildeList(ProtocolKeys.Times, QueryReader.Slopes);
            var trophies = q.TildeList(ProtocolKeys.Trophies, QueryReader.Slopes);
            if (times.Count != count || trophies.Count != count)
            {
                throw new BadQueryException("Times and Trophies must each list Count items");
            }
            var scores = new SlopeScore[count];
            for (var i = 0; i < count; i++)
            {
                scores[i] = new SlopeScore(i + 1, QueryReader.Possible(ProtocolKeys.Times, i + 1, QueryReader.ListTimeCode(ProtocolKeys.Times, times[i])),
                    QueryReader.ListNumber(ProtocolKeys.Trophies, trophies[i], 0, 3));
            }
            return Text(Answers.ScoresSync(await store.SyncScoresAsync(player, scores, withoutRun)));
        });

        app.MapGet(ProtocolPaths.FriendsLevels, async (HttpRequest request, IGameStore store) =>
        {
            // with the token check on, the caller learns only about friends and themselves
            var q = new QueryReader(request);
            var count = q.Number(ProtocolKeys.Count, 0, QueryReader.MaxFriends, 4);
            var friends = q.TildeList(ProtocolKeys.Friends, QueryReader.MaxFriends);
            if (friends.Count != count)
            {
                throw new BadQueryException("Friends must list Count ids");
            }
            var ids = await ProtocolCaller.OnlyFriendsAsync(request.HttpContext, QueryReader.DistinctIds(ProtocolKeys.Friends, friends));
            return Text(ids.Count == 0 ? "" : Answers.FriendsLevels(ids, await store.GetLevelsAsync(ids)));
        });

        RequestDelegate ranked = context => RankedScoresRead.AnswerAsync(context, store);
        app.MapGet(ProtocolPaths.RankedScores, ranked);

        app.MapGet(ProtocolPaths.GiftCount, async (HttpRequest request, IGameStore store) =>
            Text(Answers.Number(await store.CountGiftsAsync(new QueryReader(request).PlayerId(ProtocolKeys.Id)))));

        app.MapGet(ProtocolPaths.GiftList, async (HttpRequest request, IGameStore store) =>
            Text(Answers.GiftList(await store.ListGiftsAsync(new QueryReader(request).PlayerId(ProtocolKeys.Id)))));

        app.MapGet(ProtocolPaths.OpenGift, async (HttpRequest request, IGameStore store) =>
        {
            // the player names the gift and its owner: a gift id alone opens nothing
            var q = new QueryReader(request);
            var player = q.PlayerId(ProtocolKeys.Id);
            var gift = q.GiftId(ProtocolKeys.Gift);
            return await store.OpenGiftAsync(player, gift)
                ? Text("OK")
                : Results.Text($"player {player} has no unopened gift {gift}", "text/plain; charset=utf-8", statusCode: StatusCodes.Status404NotFound);
        });

        app.MapGet(ProtocolPaths.SendGiftsToFriends, async (HttpRequest request, IGameStore store, GiftRules rules, TimeProvider clock) =>
        {
            var q = new QueryReader(request);
            var player = q.PlayerId(ProtocolKeys.Id);
            var friends = q.QuotedIds(ProtocolKeys.FriendsList);
            if (friends.Contains(player))
            {
                throw new BadQueryException("FriendsList must not hold the sender's own id");
            }
            await RequireFriendsAsync(rules, player, friends);
            var created = friends.Count == 0 ? []
                : await store.SendGiftsToAllAsync(player, friends, clock.GetUtcNow(), GiftToAllCooldown, GiftRules.DailyCap);
            await rules.AnnounceAsync(player, created);
            return Text(Answers.SentGifts(created));
        });

        // the old path is kept for the game versions that still send to it
        foreach (var sendGift in new[] { ProtocolPaths.SendGiftInGame, ProtocolPaths.SendGift })
        {
            app.MapGet(sendGift, SendGiftAsync);
        }

        app.MapGet(ProtocolPaths.GiftsSent, async (HttpRequest request, IGameStore store, TimeProvider clock) =>
        {
            var player = new QueryReader(request).PlayerId(ProtocolKeys.Id);
            var now = clock.GetUtcNow();
            // a try sent exactly one cooldown ago may be sent again now
            var sent = await store.TriesSentSinceAsync(player, now - GiftToAllCooldown + TimeSpan.FromMilliseconds(1));
            return Text(Answers.TriesSent(sent, now, GiftToAllCooldown));
        });
    }

    private static async Task<IResult> SendGiftAsync(HttpRequest request, IGameStore store, GiftRules rules, TimeProvider clock)
    {
        var q = new QueryReader(request);
        var player = q.PlayerId(ProtocolKeys.Id);
        var friend = q.PlayerId(ProtocolKeys.ToId);
        var lives = q.Number(ProtocolKeys.Lives, 0, 1, 1);
        var extra = q.Number(ProtocolKeys.ExtraId, 0, 2, 1);
        var extraCount = q.Number(ProtocolKeys.ExtraCount, 0, 1, 1);
        if (friend == player)
        {
            throw new BadQueryException("ToID must not be the sender's own id");
        }
        if ((extra == 0) != (extraCount == 0))
        {
            throw new BadQueryException("ExtraID and ExtraCount must both be 0 or both above 0");
        }
        if ((lives == 0) == (extra == 0))
        {
            throw new BadQueryException("a gift is either Lives or an extra, not both or neither");
        }
        await RequireFriendsAsync(rules, player, [friend]);
        // one try per friend per 20 hours however it is sent, and one extra likewise; the answer is the gifts made
        var created = await store.SendGiftAsync(player, friend, lives > 0 ? 0 : extra, lives > 0 ? lives : extraCount,
            clock.GetUtcNow(), GiftToAllCooldown, GiftRules.DailyCap);
        if (created is { } gift)
        {
            await rules.AnnounceAsync(player, [gift]);
        }
        return Text(Answers.Number(created is null ? 0 : 1));
    }

    // a list that names anyone but the sender's friends is refused whole, and nothing is sent
    private static async Task RequireFriendsAsync(GiftRules rules, string player, IReadOnlyList<string> friends)
    {
        if (friends.Count > 0 && !await rules.AllFriendsAsync(player, friends))
        {
            throw new BadQueryException("gifts go only to the sender's friends; nothing was sent");
        }
    }

    // a time without its run: the fastest-time bound still keeps out what no race can give
    private static async Task SendScoreAsync(HttpContext context, IGameStore store, ScoreTrust trust, BestTimeNews bestTimes)
    {
        var q = new QueryReader(context.Request);
        var player = q.PlayerId(ProtocolKeys.Id);
        var slope = q.Slope(ProtocolKeys.Course);
        var score = new SlopeScore(slope, QueryReader.Possible(ProtocolKeys.Time, slope, q.TimeCode(ProtocolKeys.Time)), q.Trophy(ProtocolKeys.Trophy));
        // only a time friends are shown is news for them
        var before = trust == ScoreTrust.Shown ? await store.KnownTimeAsync(player, slope) : 0;
        await store.SendScoreAsync(player, score, trust);
        if (trust == ScoreTrust.Shown)
        {
            bestTimes.Stored(player, slope, before, score.TimeCode);
        }
        await Answers.WriteTextAsync(context.Response, Answers.Ok);
    }

    private static IResult Text(string body) => Results.Text(body, "text/plain; charset=utf-8");
}
