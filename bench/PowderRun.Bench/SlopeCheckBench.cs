using System.Diagnostics;
using PowderRun.Content;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Bench;

/// <summary>
/// The full check of slopes 1 to 250 on N jobs, timed beside a baseline on the same jobs that lays each
/// course out and races it once straight down (the least a check of a slope can do).
/// Run it on 8 cores with <c>taskset -c 0-7</c>.
/// </summary>
public static class SlopeCheckBench
{
    public static int Run(string[] args)
    {
        int jobs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 8;
        var art = RaceTemplates.GameArt();
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs };

        var baseline = Stopwatch.StartNew();
        long ticks = 0;
        Parallel.For(1, GlobalVars.Levels + 1, options, slope =>
        {
            var race = new RaceSimulation(RaceCourse.Layout(slope, art, SlopeCheck.Seed));
            race.Start(GlobalVars.GetLevelFlags(slope));
            race.RunToFinish();
            Interlocked.Add(ref ticks, race.FinishTick);
        });
        baseline.Stop();

        var check = Stopwatch.StartNew();
        var results = new SlopeCheck[GlobalVars.Levels];
        Parallel.For(1, GlobalVars.Levels + 1, options, slope => results[slope - 1] = SlopeCheck.Of(slope, art));
        check.Stop();

        Console.WriteLine($"processors {Environment.ProcessorCount}, jobs {jobs}");
        Console.WriteLine($"baseline (250 courses laid out, each raced straight down, {ticks:N0} ticks): {baseline.Elapsed.TotalSeconds:0.000} s");
        Console.WriteLine($"check --slopes 1-250: {check.Elapsed.TotalSeconds:0.00} s wall, ratio {check.Elapsed / baseline.Elapsed:0} x the baseline");
        Console.WriteLine(SlopeCheck.Summary(results, check.Elapsed, jobs));
        return 0;
    }
}
