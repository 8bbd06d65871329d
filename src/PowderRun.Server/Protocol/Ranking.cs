using PowderRun.Server.Storage;

namespace PowderRun.Server.Protocol;

/// <summary>Ranks times on a slope: fastest first, equal times share a rank (1, 2, 2, 4).</summary>
public static class Ranking
{
    /// <summary>One place of a ranking.</summary>
    public readonly record struct Place(int Rank, PlayerTime Entry);

    public static IReadOnlyList<Place> Rank(IEnumerable<PlayerTime> times)
    {
        var ordered = times.ToArray();
        // sort on a number key (time, then id length); only runs of equal keys need comparing ids
        var keys = new long[ordered.Length];
        for (var i = 0; i < ordered.Length; i++)
        {
            keys[i] = ((long)ordered[i].TimeCode << 8) | (uint)Math.Min(ordered[i].Player.Length, 255);
        }
        Array.Sort(keys, ordered);
        for (var start = 0; start < ordered.Length;)
        {
            var end = start + 1;
            while (end < ordered.Length && keys[end] == keys[start])
            {
                end++;
            }
            if (end - start > 1)
            {
                Array.Sort(ordered, start, end - start, Comparer<PlayerTime>.Create(FasterFirst));
            }
            start = end;
        }
        var places = new Place[ordered.Length];
        for (var i = 0; i < ordered.Length; i++)
        {
            var rank = i > 0 && ordered[i].TimeCode == ordered[i - 1].TimeCode ? places[i - 1].Rank : i + 1;
            places[i] = new Place(rank, ordered[i]);
        }
        return places;
    }

    // equal times are listed in id order (as numbers) so the answer is the same every time
    private static int FasterFirst(PlayerTime a, PlayerTime b)
    {
        var order = a.TimeCode.CompareTo(b.TimeCode);
        if (order == 0)
        {
            order = a.Player.Length.CompareTo(b.Player.Length);
        }
        return order != 0 ? order : string.CompareOrdinal(a.Player, b.Player);
    }
}
