using System.Buffers;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Protocol;

/// <summary>Ranks times on a slope: fastest first, equal times share a rank (1, 2, 2, 4).</summary>
public static class Ranking
{
    /// <summary>One place of a ranking.</summary>
    public readonly record struct Place(int Rank, PlayerTime Entry);

    public static IReadOnlyList<Place> Rank(IEnumerable<PlayerTime> times)
    {
        var entries = times.Select(t => RankedTime.Of(t.Player.AsMemory(), t.TimeCode, t.Trophy)).ToArray();
        var order = new int[entries.Length];
        var ranks = new int[entries.Length];
        var count = Rank(entries, order, ranks);
        var places = new Place[count];
        for (var i = 0; i < count; i++)
        {
            var entry = entries[order[i]];
            places[i] = new Place(ranks[i], new PlayerTime(entry.Player.ToString(), entry.TimeCode, entry.Trophy));
        }
        return places;
    }

    /// <summary>
    /// Puts <paramref name="times"/> in rank order, dropping repeats of an id (ids are told apart and
    /// ordered by their keys, or by <see cref="PlayerKey.Compare"/> when one has none): <paramref name="order"/>
    /// gets the place in <paramref name="times"/> of each ranked entry and <paramref name="ranks"/> its
    /// rank (both as long as <paramref name="times"/>); returns how many entries are ranked.
    /// </summary>
    public static int Rank(ReadOnlySpan<RankedTime> times, Span<int> order, Span<int> ranks)
    {
        var keys = ArrayPool<ulong>.Shared.Rent(times.Length);
        try
        {
            var sorted = keys.AsSpan(0, times.Length);
            var keyed = true;
            foreach (var time in times)
            {
                keyed &= time.Key != 0;
            }
            SortFasterFirst(times, sorted, keyed);
            var count = 0;
            var previousTime = 0UL;
            foreach (var key in sorted)
            {
                var at = (int)(uint)key;
                // a key's upper half is the time
                var tied = count > 0 && key >> 32 == previousTime;
                previousTime = key >> 32;
                // repeats of an id have its one time, so they sort next to each other
                if (tied && (keyed ? times[at].Key == times[order[count - 1]].Key
                    : times[at].Player.Span.SequenceEqual(times[order[count - 1]].Player.Span)))
                {
                    continue;
                }
                ranks[count] = tied ? ranks[count - 1] : count + 1;
                order[count++] = at;
            }
            return count;
        }
        finally
        {
            ArrayPool<ulong>.Shared.Return(keys);
        }
    }

    // keys of the time code above the place in the list, in the runtime's fast sort of numbers; then
    // each run of equal times in id order
    private static void SortFasterFirst(ReadOnlySpan<RankedTime> times, Span<ulong> keys, bool keyed)
    {
        if (!TryCountingSort(times, keys))
        {
            for (var i = 0; i < times.Length; i++)
            {
                keys[i] = ((ulong)(uint)times[i].TimeCode << 32) | (uint)i;
            }
            keys.Sort();
        }
        for (var start = 0; start < keys.Length;)
        {
            var end = start + 1;
            while (end < keys.Length && keys[end] >> 32 == keys[start] >> 32)
            {
                end++;
            }
            if (!keyed)
            {
                SortShortRun(times, keys[start..end]);
            }
            else if (end - start > ShortRun)
            {
                SortLongRun(times, keys[start..end]);
            }
            else if (end - start > 1)
            {
                SortShortKeyedRun(times, keys[start..end]);
            }
            start = end;
        }
    }

    private const int ShortRun = 16;

    // times on a slope lie close together (a few hundred time codes apart), so keys are mostly
    // placed by counting each time instead of compared: in list order within a time, as the keys'
    // lower half would order them. Refused when the times spread too far for their number.
    private static bool TryCountingSort(ReadOnlySpan<RankedTime> times, Span<ulong> keys)
    {
        if (times.Length < ShortRun)
        {
            return false;
        }
        uint low = uint.MaxValue, high = 0;
        foreach (var time in times)
        {
            low = Math.Min(low, (uint)time.TimeCode);
            high = Math.Max(high, (uint)time.TimeCode);
        }
        var spread = (long)high - low + 1;
        if (spread > 2L * times.Length + 1024)
        {
            return false;
        }
        var starts = ArrayPool<int>.Shared.Rent((int)spread + 1);
        try
        {
            var start = starts.AsSpan(0, (int)spread + 1);
            start.Clear();
            foreach (var time in times)
            {
                start[(int)((uint)time.TimeCode - low) + 1]++;
            }
            for (var i = 1; i < start.Length; i++)
            {
                start[i] += start[i - 1];
            }
            for (var i = 0; i < times.Length; i++)
            {
                var time = (uint)times[i].TimeCode;
                keys[start[(int)(time - low)]++] = ((ulong)time << 32) | (uint)i;
            }
            return true;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(starts);
        }
    }

    // insertion sorts: most runs of one time hold a few entries
    private static void SortShortRun(ReadOnlySpan<RankedTime> times, Span<ulong> run)
    {
        for (var i = 1; i < run.Length; i++)
        {
            var key = run[i];
            var id = times[(int)(uint)key].Player.Span;
            var j = i - 1;
            while (j >= 0 && PlayerKey.Compare(times[(int)(uint)run[j]].Player.Span, id) > 0)
            {
                run[j + 1] = run[j];
                j--;
            }
            run[j + 1] = key;
        }
    }

    private static void SortShortKeyedRun(ReadOnlySpan<RankedTime> times, Span<ulong> run)
    {
        for (var i = 1; i < run.Length; i++)
        {
            var key = run[i];
            var id = times[(int)(uint)key].Key;
            var j = i - 1;
            while (j >= 0 && times[(int)(uint)run[j]].Key > id)
            {
                run[j + 1] = run[j];
                j--;
            }
            run[j + 1] = key;
        }
    }

    private static void SortLongRun(ReadOnlySpan<RankedTime> times, Span<ulong> run)
    {
        var ids = ArrayPool<UInt128>.Shared.Rent(run.Length);
        try
        {
            for (var i = 0; i < run.Length; i++)
            {
                ids[i] = times[(int)(uint)run[i]].Key;
            }
            ids.AsSpan(0, run.Length).Sort(run);
        }
        finally
        {
            ArrayPool<UInt128>.Shared.Return(ids);
        }
    }
}
