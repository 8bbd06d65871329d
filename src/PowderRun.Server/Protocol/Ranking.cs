using PowderRun.Server.Storage;

namespace PowderRun.Server.Protocol;

/// <summary>Ranks times on a slope: fastest first, equal times share a rank (1, 2, 2, 4).</summary>
public static class Ranking
{
    /// <summary>One place of a ranking.</summary>
    public readonly record struct Place(int Rank, PlayerTime Entry);

    public static IReadOnlyList<Place> Rank(IEnumerable<PlayerTime> times)
    {
        // equal times are listed in id order so the answer is the same every time
        var ordered = times.OrderBy(t => t.TimeCode).ThenBy(t => t.Player.Length).ThenBy(t => t.Player, StringComparer.Ordinal).ToList();
        var places = new List<Place>(ordered.Count);
        for (var i = 0; i < ordered.Count; i++)
        {
            var rank = i > 0 && ordered[i].TimeCode == ordered[i - 1].TimeCode ? places[i - 1].Rank : i + 1;
            places.Add(new Place(rank, ordered[i]));
        }
        return places;
    }
}
