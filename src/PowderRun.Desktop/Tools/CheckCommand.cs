/*
 * Parses the options, makes the output folder if one is asked for, then works through the slopes
 * in parallel, each worker filling its own slot of one shared array. Lines are printed in slope
 * order while the work goes on. Once every slope is done, a single-threaded pass writes the run
 * files, counts the slopes without a run and prints the summary. Bad arguments or an unusable
 * folder return 2 before any slope is worked on.
 */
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
        // Slope s sits at index s - first: for 5-8 there are four slots, and slope 7 has index 2.
        // A null slot means that slope is not done yet, which the printing loop relies on.
        var results = new SlopeCheck[last - first + 1];
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs };
        int printed = 0;
        var gate = new object();
        // The upper bound of Parallel.For is exclusive, hence last + 1.
        Parallel.For(first, last + 1, options, slope =>
        {
            results[slope - first] = SlopeCheck.Of(slope, art);
            // Lines come out in slope order as soon as every slope before them is done.
            lock (gate)
            {
                while (printed < results.Length && results[printed] is { } done)
                {
                    output.WriteLine(done.Line());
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
        output.WriteLine(SlopeCheck.Summary(results, wall.Elapsed, jobs));
        return unfinished > 0 ? 1 : 0;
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
            // Null after the last argument, so an option without its value fails its guard below
            // and falls to the default case as incomplete.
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
                    // Steps over the value, which would otherwise be read as an option itself.
                    i++;
                    break;
                case "--out" when value is { Length: > 0 }:
                    outDir = value;
                    i++;
                    break;
                case "--jobs" when value is not null:
                    // NumberStyles.None takes digits only, so signs and spaces are refused.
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
        // Without a dash the number is both ends: "7" gives 7 to 7, the comparison being true once
        // last is assigned. With one, the text splits at the first dash, so "-5" fails on its
        // empty left part and "1-2-3" on "2-3".
        bool ok = dash < 0
            ? int.TryParse(text, NumberStyles.None, c, out first) && (last = first) == first
            : int.TryParse(text.AsSpan(0, dash), NumberStyles.None, c, out first)
              && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, c, out last);
        return ok && first >= 1 && last <= GlobalVars.Levels && first <= last;
    }
}
