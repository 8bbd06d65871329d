using PowderRun.Race;

namespace PowderRun.Server.Tests.Runs;

/// <summary>Real runs, found by the slope bot on the game's own course layout: what a checker's race sends.</summary>
public static class BotRun
{
    public const int Seed = 7;

    private static readonly Dictionary<int, RunFile> s_runs = [];

    public static RunFile For(int slope)
    {
        lock (s_runs)
        {
            if (!s_runs.TryGetValue(slope, out var run))
            {
                s_runs[slope] = run = new SlopeBot(RaceCourse.Layout(slope, CourseArt.Standard, Seed)).Search(Seed).Run;
            }
            return run;
        }
    }

    /// <summary>The score send that goes with a run: its slope, time and trophy.</summary>
    public static string Send(string player, RunFile run) => Paths.ScoreSend(player, run.Slope, run.TimeCode, run.Trophy);
}
