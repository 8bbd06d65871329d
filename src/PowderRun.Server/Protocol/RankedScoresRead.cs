using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Protocol;

/// <summary>
/// Answers Ranked scores, the read a game sends for every slope it shows: the friend list is read as
/// places in the query's own text, ids are looked up without a string each, and the answer is written
/// as UTF-8 into a pooled buffer and sent in one write, so a read leaves no garbage per friend.
/// </summary>
public static class RankedScoresRead
{
    private const string ListKey = "FriendsList";

    public static async Task AnswerAsync(HttpContext context, IGameStore store)
    {
        var query = new QueryReader(context.Request);
        var player = query.PlayerId("ID");
        var slope = query.Slope("Course");
        var list = query.Value(ListKey);
        // every item but perhaps the last ends with "~"; one more for the player, one for a list past its limit
        var most = Math.Min(list.Span.Count('~'), QueryReader.MaxFriends) + 3;
        var ids = ArrayPool<ReadOnlyMemory<char>>.Shared.Rent(most);
        var keys = ArrayPool<UInt128>.Shared.Rent(most);
        var found = ArrayPool<RankedTime>.Shared.Rent(most);
        var order = ArrayPool<int>.Shared.Rent(most);
        var ranks = ArrayPool<int>.Shared.Rent(most);
        byte[]? answer = null;
        try
        {
            var count = ListedIds(player, list, ids, keys);
            // an id listed twice is found twice and ranked once
            var times = await FindAsync(store, slope, ids, keys, count, found);
            var ranked = Ranking.Rank(found.AsSpan(0, times), order, ranks);
            answer = ArrayPool<byte>.Shared.Rent(Answers.MostRankedScoresBytes(ranked));
            var length = Answers.WriteRankedScores(answer, found.AsSpan(0, times), order.AsSpan(0, ranked), ranks.AsSpan(0, ranked));
            var response = context.Response;
            response.ContentType = "text/plain; charset=utf-8";
            response.ContentLength = length;
            await response.Body.WriteAsync(answer.AsMemory(0, length), context.RequestAborted);
        }
        finally
        {
            // the pieces point into this request's text: let it go with the request
            Array.Clear(ids, 0, most);
            Array.Clear(found, 0, most);
            ArrayPool<ReadOnlyMemory<char>>.Shared.Return(ids);
            ArrayPool<UInt128>.Shared.Return(keys);
            ArrayPool<RankedTime>.Shared.Return(found);
            ArrayPool<int>.Shared.Return(order);
            ArrayPool<int>.Shared.Return(ranks);
            if (answer is not null)
            {
                ArrayPool<byte>.Shared.Return(answer);
            }
        }
    }

    // the player leads the list, then every listed id in its order, each checked and with its key
    private static int ListedIds(string player, ReadOnlyMemory<char> list, ReadOnlyMemory<char>[] ids, UInt128[] keys)
    {
        ids[0] = player.AsMemory();
        keys[0] = PlayerKey.Of(player);
        var listed = ReadWellFormed(list, ids.AsSpan(1), keys.AsSpan(1));
        if (listed < 0)
        {
            // the list is out of form somewhere: the full check finds where, and says so
            var places = ArrayPool<Range>.Shared.Rent(ids.Length);
            try
            {
                listed = QueryReader.CutList(ListKey, list.Span, QueryReader.MaxFriends, quoted: true, places);
                for (var i = 0; i < listed; i++)
                {
                    var id = list[places[i]];
                    QueryReader.CheckId(ListKey, id.Span);
                    ids[i + 1] = id;
                    keys[i + 1] = PlayerKey.Of(id.Span);
                }
            }
            finally
            {
                ArrayPool<Range>.Shared.Return(places);
            }
        }
        return listed + 1;
    }

    // one pass over a list as games send it ('11'~'22'~, at most 5,000 canonical ids of up to 20
    // digits, the last "~" optional), each id read with its key; -1 at the first thing out of that form
    private static int ReadWellFormed(ReadOnlyMemory<char> list, Span<ReadOnlyMemory<char>> ids, Span<UInt128> keys)
    {
        var text = list.Span;
        var count = 0;
        var at = 0;
        while (at < text.Length)
        {
            if (count == QueryReader.MaxFriends || text[at] != '\'')
            {
                return -1;
            }
            var start = at + 1;
            var length = DigitsAt(text, start);
            var id = length < 0 ? default : text.Slice(start, length);
            if (!PlayerKey.TryOf(id, out keys[count]) || (id.Length > 1 && id[0] == '0'))
            {
                return -1;
            }
            at = start + length + 1;
            if (at < text.Length && text[at] != '~')
            {
                return -1;
            }
            ids[count++] = list.Slice(start, length);
            at++;
        }
        return count;
    }

    // how many characters from start come before the next "'", when they could be an id's digits
    // (-1 when they cannot): the 32 characters from start are looked at at once where the text has them
    private static int DigitsAt(ReadOnlySpan<char> text, int start)
    {
        if (!Vector256.IsHardwareAccelerated || text.Length - start < 32)
        {
            return text[start..].IndexOf('\'');
        }
        ref var chars = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text));
        var zero = Vector256.Create((ushort)'0');
        var nine = Vector256.Create((ushort)9);
        var first = Vector256.GreaterThan(Vector256.LoadUnsafe(ref chars, (nuint)start) - zero, nine).ExtractMostSignificantBits();
        var second = Vector256.GreaterThan(Vector256.LoadUnsafe(ref chars, (nuint)start + 16) - zero, nine).ExtractMostSignificantBits();
        // the first character that is not a digit ends the id; it must be its closing quote
        var length = BitOperations.TrailingZeroCount(first | ((ulong)second << 16));
        return length <= PlayerKey.MaxDigits && text[start + length] == '\'' ? length : -1;
    }

    // from the copy in memory when the store has one that is up to date, else from the database
    private static async ValueTask<int> FindAsync(IGameStore store, int slope, ReadOnlyMemory<char>[] ids,
        UInt128[] keys, int count, RankedTime[] found)
    {
        if (await store.CurrentIndexAsync() is { } index)
        {
            return index.SlopeTimes(slope, keys.AsSpan(0, count), ids.AsSpan(0, count), found);
        }
        var times = await store.GetSlopeTimesAsync(slope, [.. ids.Take(count).Select(id => id.ToString())]);
        for (var i = 0; i < times.Count; i++)
        {
            found[i] = RankedTime.Of(times[i].Player.AsMemory(), times[i].TimeCode, times[i].Trophy);
        }
        return times.Count;
    }
}
