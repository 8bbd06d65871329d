using PowderRun.Server.Storage;

namespace PowderRun.Server.Protocol;

/// <summary>Ranks times on a slope: fastest first, equal times share a rank (1, 2, 2, 4).</summary>
public static class Ranking
{
    /// <summary>One place of a ranking.</summary>
    public readonly record struct Place(int Rank, PlayerTime Entry);

    public static IReadOnlyList<Place> Rank(IEnumerable<PlayerTime> times)
    {
        var entries = times.Select(t => new RankedTime(t.Player.AsMemory(), t.TimeCode, t.Trophy)).ToArray();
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
    /// Sorts <paramref name="times"/> into rank order in place, keeping one entry per id, and writes
    /// each place's rank into <paramref name="ranks"/>; returns how many places there are.
    /// </summary>
    public static int Rank(Span<RankedTime> times, Span<int> ranks)
    {
        // an id listed twice was looked up twice, maybe on both sides of a write: keep one of its entries
        times.Sort(new ById());
        var count = 0;
        for (var i = 0; i < times.Length; i++)
        {
            if (count == 0 || !times[i].Player.Span.SequenceEqual(times[count - 1].Player.Span))
            {
                times[count++] = times[i];
            }
        }
        times = times[..count];
        times.Sort(new FasterFirst());
        for (var i = 0; i < count; i++)
        {
            ranks[i] = i > 0 && times[i].TimeCode == times[i - 1].TimeCode ? ranks[i - 1] : i + 1;
        }
        return count;
    }

    // ids in order as numbers: shorter first, then digit by digit
    private static int CompareIds(RankedTime a, RankedTime b)
    {
        var order = a.Player.Length.CompareTo(b.Player.Length);
        return order != 0 ? order : a.Player.Span.SequenceCompareTo(b.Player.Span);
    }

    private readonly struct ById : IComparer<RankedTime>
    {
        public int Compare(RankedTime a, RankedTime b) => CompareIds(a, b);
    }

    // equal times are listed in id order so the answer is the same every time
    private readonly struct FasterFirst : IComparer<RankedTime>
    {
        public int Compare(RankedTime a, RankedTime b)
        {
            var order = a.TimeCode.CompareTo(b.TimeCode);
            return order != 0 ? order : CompareIds(a, b);
        }
    }
}
