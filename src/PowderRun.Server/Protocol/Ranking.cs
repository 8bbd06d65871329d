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

    // one sort of 128-bit keys that order by time, then by id, then by place in the list (the
    // runtime's fast sort of numbers; the place tells where each record is, and keeps repeats of an id
    // next to each other)
    private static void SortFasterFirst(Span<RankedTime> times)
    {
        var keys = ArrayPool<UInt128>.Shared.Rent(times.Length);
        var sorted = ArrayPool<RankedTime>.Shared.Rent(times.Length);
        try
        {
            for (var i = 0; i < times.Length; i++)
            {
                keys[i] = OrderKey(times[i], i);
            }
            keys.AsSpan(0, times.Length).Sort();
            for (var i = 0; i < times.Length; i++)
            {
                sorted[i] = times[(int)(ulong)(keys[i] & PlaceMask)];
            }
            sorted.AsSpan(0, times.Length).CopyTo(times);
        }
        finally
        {
            ArrayPool<UInt128>.Shared.Return(keys);
            ArrayPool<RankedTime>.Shared.Return(sorted, clearArray: true);
        }
    }

    // a list holds at most 5,000 ids and the player: 13 bits of place
    private const int PlaceBits = 13;
    private static readonly UInt128 PlaceMask = (UInt128.One << PlaceBits) - 1;

    // an id key is its length (5 bits) above bit 100 and its value (67 bits) below; packed here as
    // 72 bits that order the same way, between the place and the time code (32 bits): 117 bits in all
    private const int ValueBits = 67;
    private static readonly UInt128 ValueMask = (UInt128.One << ValueBits) - 1;

    private static UInt128 OrderKey(in RankedTime time, int place)
    {
        var id = ((time.IdKey >> 100) << ValueBits) | (time.IdKey & ValueMask);
        return ((UInt128)(uint)time.TimeCode << (PlaceBits + ValueBits + 5)) | (id << PlaceBits) | (uint)place;
    }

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
