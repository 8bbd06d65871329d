using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using PowderRun.Server.Storage;
using PowderRun.Protocol;

namespace PowderRun.Server.Protocol;

/// <summary>
/// Answers Ranked scores, the read a game sends for every slope it shows: the friend list is read as
/// places in the query's own text, ids are looked up without a string each, and the answer is written
/// as UTF-8 into a pooled buffer and sent in one write, so a read leaves no garbage per friend.
/// </summary>
public static class RankedScoresRead
{
    private const string ListKey = ProtocolKeys.FriendsList;

    public static async Task AnswerAsync(HttpContext context, IGameStore store)
    {
        var query = new QueryReader(context.Request);
        var player = query.PlayerId(ProtocolKeys.Id);
        var slope = query.Slope(ProtocolKeys.Course);
        var list = query.Value(ListKey);
        // every item but perhaps the last ends with "~"; one more for the player, one for a list past its limit
        var most = Math.Min(list.Span.Count('~'), QueryReader.MaxFriends) + 3;
        var ids = ArrayPool<ReadOnlyMemory<char>>.Shared.Rent(most);
        var keys = ArrayPool<UInt128>.Shared.Rent(most);
        var found = ArrayPool<RankedTime>.Shared.Rent(most);
        var order = ArrayPool<int>.Shared.Rent(most);
        var ranks = ArrayPool<int>.Shared.Rent(most);
        byte[]? answer = null;
        // how much of the arrays holds pieces of the text, once the read got that far
        var (listed, times, known) = (0, 0, false);
        try
        {
            // an id listed twice is found twice and ranked once
            var index = await store.CurrentIndexAsync();
            times = index is null ? -1 : FindListed(index, slope, player, list, found);
            if (times < 0)
            {
                // out of the usual form, or some players are not in the copy: they are loaded, and
                // only a copy too small to keep them all sends the read to the database
                listed = ListedIds(player, list, ids, keys);
                times = index is null ? -1 : await index.SlopeTimesAsync(slope, new(keys, 0, listed), new(ids, 0, listed), found);
                if (times < 0)
                {
                    times = await FromDatabaseAsync(store, slope, ids, listed, found);
                }
            }
            known = true;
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
            Array.Clear(ids, 0, known ? listed : most);
            Array.Clear(found, 0, known ? times : most);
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
        var collect = new Collect(ids, keys, 1);
        var listed = ReadWellFormed(list, ref collect);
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

    // the player and the listed ids with a time on the slope, each looked up in the copy as soon as it
    // is read; -1 when the list is out of the form games send it in, or at the first player the copy
    // does not hold
    private static int FindListed(ScoreIndex index, int slope, string player, ReadOnlyMemory<char> list, RankedTime[] found)
    {
        var find = new FindInCopy(index, slope, found);
        return !find.Add(player.AsMemory(), PlayerKey.Of(player)) || ReadWellFormed(list, ref find) < 0 ? -1 : find.Count;
    }

    // what a read of the list does with each id it reads; false stops the read
    private interface IListedIds
    {
        bool Add(ReadOnlyMemory<char> id, UInt128 key);
    }

    private struct Collect(ReadOnlyMemory<char>[] ids, UInt128[] keys, int count) : IListedIds
    {
        public bool Add(ReadOnlyMemory<char> id, UInt128 key)
        {
            ids[count] = id;
            keys[count++] = key;
            return true;
        }
    }

    private struct FindInCopy(ScoreIndex index, int slope, RankedTime[] found) : IListedIds
    {
        public int Count { get; private set; }

        public bool Add(ReadOnlyMemory<char> id, UInt128 key)
        {
            var held = index.Lookup(key, slope, out var timeCode, out var trophy);
            if (held == ScoreIndex.Held.WithTime)
            {
                found[Count++] = new RankedTime(id, key, timeCode, trophy);
            }
            return held != ScoreIndex.Held.No;
        }
    }

    // one pass over a list as games send it ('11'~'22'~, at most 5,000 canonical ids of up to 20
    // digits, the last "~" optional), each id given with its key to what reads it; returns how many
    // ids, or -1 at the first thing out of that form or where what reads it stops
    private static int ReadWellFormed<T>(ReadOnlyMemory<char> list, ref T listed)
        where T : struct, IListedIds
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
            if (!PlayerKey.TryOf(id, out var key) || (id.Length > 1 && id[0] == '0'))
            {
                return -1;
            }
            at = start + length + 1;
            if (at < text.Length && text[at] != '~')
            {
                return -1;
            }
            if (!listed.Add(list.Slice(start, length), key))
            {
                return -1;
            }
            count++;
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

    // from the database, for a store whose copy is not up to date or cannot hold every listed player
    private static async ValueTask<int> FromDatabaseAsync(IGameStore store, int slope, ReadOnlyMemory<char>[] ids,
        int count, RankedTime[] found)
    {
        var times = await store.GetSlopeTimesAsync(slope, [.. ids.Take(count).Select(id => id.ToString())]);
        for (var i = 0; i < times.Count; i++)
        {
            found[i] = RankedTime.Of(times[i].Player.AsMemory(), times[i].TimeCode, times[i].Trophy);
        }
        return times.Count;
    }
}
