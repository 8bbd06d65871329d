using System.Diagnostics;
using System.Globalization;

namespace PowderRun.Race;

/// <summary>The checker's finding on one slope: the bot's run (null when it found none), its crashes and search time.</summary>
public sealed record SlopeCheck(int Slope, int Gates, RunFile? Run, int Crashes, TimeSpan Search, string? Failure)
{
    /// <summary>The mogul pictures of the checker's runs come from this seed.</summary>
    public const int Seed = 1;

    public static SlopeCheck Of(int slope, RowArt art)
    {
        int gates = SlopeRules.Gates(slope);
        var clock = Stopwatch.StartNew();
        try
        {
            var found = new SlopeBot(RaceCourse.Layout(slope, art, Seed)).Search(Seed);
            return new SlopeCheck(slope, gates, found.Run, found.Crashes, found.SearchTime, null);
        }
        catch (InvalidOperationException e)
        {
            return new SlopeCheck(slope, gates, null, 0, clock.Elapsed, e.Message);
        }
    }

    /// <summary>One line: slope, gates, gold or the fewest gates missed, time code, crashes, search time.</summary>
    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        if (Run is null)
            return string.Create(c, $"slope {Slope,3}  gates {Gates}  NOT FINISHED  {Failure}");
        string found = Run.Missed == 0 ? "gold" : "missed " + Run.Missed;
        return string.Create(c,
            $"slope {Slope,3}  gates {Gates}  {found,-8}  time {Run.TimeCode,4} ({SlopeRules.FormatTimeCode(Run.TimeCode)})  crashes {Crashes}  search {Search.TotalSeconds:0.00} s");
    }

    /// <summary>The summing-up line of a check.</summary>
    public static string Summary(IReadOnlyList<SlopeCheck> results, TimeSpan wall, int jobs)
    {
        int gold = results.Count(r => r.Run is { Missed: 0 });
        var notGold = results.Where(r => r.Run is { Missed: > 0 }).Select(r => r.Slope.ToString(CultureInfo.InvariantCulture)).ToList();
        int unfinished = results.Count(r => r.Run is null);
        double search = results.Sum(r => r.Search.TotalSeconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"checked {results.Count} slopes: {gold} gold, {notGold.Count} without gold{(notGold.Count > 0 ? " (" + string.Join(", ", notGold) + ")" : "")}, " +
            $"{unfinished} not finished; search {search:0.0} s on {jobs} jobs, wall {wall.TotalSeconds:0.0} s");
    }
}
