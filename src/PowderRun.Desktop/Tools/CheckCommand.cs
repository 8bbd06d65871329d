using System.Diagnostics;
using System.Globalization;
using PowderRun.Content;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Desktop.Tools;

/// <summary>
/// <c>check --slopes A-B [--out DIR] [--jobs N]</c>: a bot looks for each slope's fastest run with every gate
/// passed, writes the runs, and prints one line a slope and a summary. Exit code 1 when a slope cannot be finished.
/// </summary>
public static class CheckCommand
{
    public const string Usage = "usage: check --slopes A-B [--out DIR] [--jobs N]   (slopes 1 to 250)";

    /// <summary>The mogul pictures of the bot's runs come from this seed.</summary>
    public const int Seed = 1;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (!TryParse(args, out int first, out int last, out string? outDir, out int jobs, out string error))
        {
            errors.WriteLine("check: " + error);
            errors.WriteLine(Usage);
            return 2;
        }
        if (outDir is not null)
        {
            try
            {
                Directory.CreateDirectory(outDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"check: cannot use the folder {outDir}: {e.Message}");
                return 2;
            }
        }

        var art = RaceTemplates.GameArt();
        var wall = Stopwatch.StartNew();
        var results = new SlopeCheck[last - first + 1];
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs };
        int printed = 0;
        var gate = new object();
        Parallel.For(first, last + 1, options, slope =>
        {
            results[slope - first] = CheckSlope(slope, art);
            // Lines come out in slope order as soon as every slope before them is done.
            lock (gate)
            {
                while (printed < results.Length && results[printed] is { } done)
                {
                    output.WriteLine(Line(done));
                    printed++;
                }
            }
        });

        int unfinished = 0;
        foreach (var r in results)
        {
            if (r.Run is null)
            {
                unfinished++;
                continue;
            }
            if (outDir is not null)
                File.WriteAllText(Path.Combine(outDir, string.Create(CultureInfo.InvariantCulture, $"slope-{r.Slope:000}{RunFile.Extension}")), r.Run.Write());
        }
        output.WriteLine(Summary(results, wall.Elapsed, jobs));
        return unfinished > 0 ? 1 : 0;
    }

    public sealed record SlopeCheck(int Slope, int Gates, RunFile? Run, int Crashes, TimeSpan Search, string? Failure);

    public static SlopeCheck CheckSlope(int slope, RowArt art)
    {
        int gates = GlobalVars.GetLevelFlags(slope);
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

    public static string Line(SlopeCheck r)
    {
        var c = CultureInfo.InvariantCulture;
        if (r.Run is null)
            return string.Create(c, $"slope {r.Slope,3}  gates {r.Gates}  NOT FINISHED  {r.Failure}");
        string found = r.Run.Missed == 0 ? "gold" : "missed " + r.Run.Missed;
        return string.Create(c,
            $"slope {r.Slope,3}  gates {r.Gates}  {found,-8}  time {r.Run.TimeCode,4} ({GlobalVars.FormatTimeCode(r.Run.TimeCode)})  crashes {r.Crashes}  search {r.Search.TotalSeconds:0.00} s");
    }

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

    private static bool TryParse(string[] args, out int first, out int last, out string? outDir, out int jobs, out string error)
    {
        first = last = 0;
        outDir = null;
        jobs = Environment.ProcessorCount;
        error = "";
        bool slopes = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--slopes" when value is not null:
                    if (!TryRange(value, out first, out last))
                    {
                        error = $"--slopes needs a range like 1-250 within 1 to {GlobalVars.Levels}, not \"{value}\"";
                        return false;
                    }
                    slopes = true;
                    i++;
                    break;
                case "--out" when value is { Length: > 0 }:
                    outDir = value;
                    i++;
                    break;
                case "--jobs" when value is not null:
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1 || jobs > 1024)
                    {
                        error = $"--jobs needs a number from 1 to 1024, not \"{value}\"";
                        return false;
                    }
                    i++;
                    break;
                default:
                    error = $"unknown or incomplete argument '{args[i]}'";
                    return false;
            }
        }
        if (!slopes)
        {
            error = "--slopes is required";
            return false;
        }
        return true;
    }

    private static bool TryRange(string text, out int first, out int last)
    {
        first = last = 0;
        int dash = text.IndexOf('-');
        var c = CultureInfo.InvariantCulture;
        bool ok = dash < 0
            ? int.TryParse(text, NumberStyles.None, c, out first) && (last = first) == first
            : int.TryParse(text.AsSpan(0, dash), NumberStyles.None, c, out first)
              && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, c, out last);
        return ok && first >= 1 && last <= GlobalVars.Levels && first <= last;
    }
}
