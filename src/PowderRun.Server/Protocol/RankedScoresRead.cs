using System.Buffers;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Protocol;

/// <summary>
/// Answers Ranked scores, the read a game sends for every slope it shows: the friend list is read as
/// places in the query's own text, ids are looked up without a string each, and the answer is written
/// as UTF-8 straight into the response, so a read leaves no garbage per friend.
/// </summary>
public static class RankedScoresRead
{
    private const string ListKey = "FriendsList";

    // the ids of the read under way on this thread, kept for the next read (cleared in between)
    [ThreadStatic]
    private static HashSet<UInt128>? s_seen;

    public static async Task AnswerAsync(HttpContext context, IGameStore store)
    {
        var query = new QueryReader(context.Request.Query);
        var player = query.PlayerId("ID");
        var slope = query.Slope("Course");
        var list = query.Text(ListKey);
        // every item but perhaps the last ends with "~"; one more for the player, one for a list past its limit
        var most = Math.Min(list.AsSpan().Count('~'), QueryReader.MaxFriends) + 3;
        var places = ArrayPool<Range>.Shared.Rent(most);
        var ids = ArrayPool<(ReadOnlyMemory<char>, UInt128)>.Shared.Rent(most);
        var found = ArrayPool<RankedTime>.Shared.Rent(most);
        var ranks = ArrayPool<int>.Shared.Rent(most);
        try
        {
            var count = DistinctIds(player, list, places, ids);
            var times = await FindAsync(store, slope, ids, count, found);
            var ranked = Ranking.Rank(found.AsSpan(0, times), ranks);
            var response = context.Response;
            response.ContentType = "text/plain; charset=utf-8";
            response.ContentLength = Answers.RankedScoresLength(found.AsSpan(0, ranked), ranks.AsSpan(0, ranked));
            Answers.WriteRankedScores(response.BodyWriter, found.AsSpan(0, ranked), ranks.AsSpan(0, ranked));
            await response.BodyWriter.FlushAsync(context.RequestAborted);
        }
        finally
        {
            ArrayPool<Range>.Shared.Return(places);
            // the pieces point into this request's text: let it go with the request
            Array.Clear(ids, 0, most);
            Array.Clear(found, 0, most);
            ArrayPool<(ReadOnlyMemory<char>, UInt128)>.Shared.Return(ids);
            ArrayPool<RankedTime>.Shared.Return(found);
            ArrayPool<int>.Shared.Return(ranks);
        }
    }

    // the player leads the list; an id given twice is ranked once. No await in here: the set is this thread's.
    private static int DistinctIds(string player, string list, Range[] places, (ReadOnlyMemory<char>, UInt128)[] ids)
    {
        var seen = s_seen ??= [];
        try
        {
            var count = 0;
            seen.Add(Ranking.IdKey(player));
            ids[count++] = (player.AsMemory(), Ranking.IdKey(player));
            var listed = QueryReader.CutList(ListKey, list, QueryReader.MaxFriends, quoted: true, places);
            for (var i = 0; i < listed; i++)
            {
                var id = list.AsMemory(places[i]);
                QueryReader.CheckId(ListKey, id.Span);
                var key = Ranking.IdKey(id.Span);
                if (seen.Add(key))
                {
                    ids[count++] = (id, key);
                }
            }
            return count;
        }
        finally
        {
            seen.Clear();
        }
    }

    // from the copy in memory when the store has one that is up to date, else from the database
    private static async ValueTask<int> FindAsync(IGameStore store, int slope, (ReadOnlyMemory<char> Id, UInt128 Key)[] ids,
        int count, RankedTime[] found)
    {
        if (await store.CurrentIndexAsync() is { } index)
        {
            return index.SlopeTimes(slope, ids.AsSpan(0, count), found);
        }
        var times = await store.GetSlopeTimesAsync(slope, [.. ids.Take(count).Select(id => id.Id.ToString())]);
        for (var i = 0; i < times.Count; i++)
        {
            found[i] = new RankedTime(times[i].Player.AsMemory(), times[i].TimeCode, times[i].Trophy, Ranking.IdKey(times[i].Player));
        }
        return times.Count;
    }
}
