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
        Array.Sort(ordered, FasterFirst);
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
