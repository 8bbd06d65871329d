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
        var entries = times.Select(t => new RankedTime(t.Player.AsMemory(), t.TimeCode, t.Trophy, IdKey(t.Player))).ToArray();
        var ranks = new int[entries.Length];
        var count = Rank(entries, ranks);
        var places = new Place[count];
        for (var i = 0; i < count; i++)
        {
            places[i] = new Place(ranks[i], new PlayerTime(entries[i].Player.ToString(), entries[i].TimeCode, entries[i].Trophy));
        }
        return places;
    }

    /// <summary>
    /// Sorts <paramref name="times"/> into rank order in place, dropping repeats of an id, and writes
    /// each place's rank into <paramref name="ranks"/>; returns how many places there are.
    /// </summary>
    public static int Rank(Span<RankedTime> times, Span<int> ranks)
    {
        SortFasterFirst(times);
        var count = 0;
        for (var i = 0; i < times.Length; i++)
        {
            if (count == 0 || times[i].IdKey != times[count - 1].IdKey)
            {
                times[count++] = times[i];
            }
        }
        for (var i = 0; i < count; i++)
        {
            ranks[i] = i > 0 && times[i].TimeCode == times[i - 1].TimeCode ? ranks[i - 1] : i + 1;
        }
        return count;
    }

    // by time on number keys (the fast sort of the runtime), then each run of equal times by id
    private static void SortFasterFirst(Span<RankedTime> times)
    {
        var keys = ArrayPool<long>.Shared.Rent(times.Length);
        var sorted = ArrayPool<RankedTime>.Shared.Rent(times.Length);
        try
        {
            for (var i = 0; i < times.Length; i++)
            {
                // the place in the list below the time keeps the sort from moving records for nothing
                keys[i] = ((long)times[i].TimeCode << 32) | (uint)i;
            }
            keys.AsSpan(0, times.Length).Sort();
            for (var i = 0; i < times.Length; i++)
            {
                sorted[i] = times[(int)(uint)keys[i]];
            }
            sorted.AsSpan(0, times.Length).CopyTo(times);
        }
        finally
        {
            ArrayPool<long>.Shared.Return(keys);
            ArrayPool<RankedTime>.Shared.Return(sorted, clearArray: true);
        }
        for (var start = 0; start < times.Length;)
        {
            var end = start + 1;
            while (end < times.Length && times[end].TimeCode == times[start].TimeCode)
            {
                end++;
            }
            if (end - start > 1)
            {
                times[start..end].Sort(ById);
            }
            start = end;
        }
    }

    // equal times are listed in id order so the answer is the same every time
    private static readonly Comparison<RankedTime> ById = (a, b) => a.IdKey.CompareTo(b.IdKey);

    /// <summary>
    /// An id of 1 to 20 decimal digits as one number that orders ids as numbers, shorter first (so "7",
    /// "007" and "70" are three keys, in that order); ids of other forms are refused before this.
    /// </summary>
    public static UInt128 IdKey(ReadOnlySpan<char> id)
    {
        // 19 digits fit a 64-bit number; a 20th is added in 128 bits
        var head = id.Length > 19 ? id[..19] : id;
        ulong value = 0;
        foreach (var digit in head)
        {
            value = value * 10 + (uint)(digit - '0');
        }
        var all = id.Length > 19 ? (UInt128)value * 10 + (uint)(id[19] - '0') : value;
        // 20 digits take at most 67 bits: the length goes above them
        return ((UInt128)(uint)id.Length << 100) | all;
    }

}
