using PowderRun.Content;
using PowderRun.Race;

namespace PowderRun.Tests.Race;

/// <summary>Runs found by the slope bot, made once per test run: real runs with steering, jumps and crashes.</summary>
internal static class BotRuns
{
    public const int Seed = 7;

    private static readonly Lazy<RowArt> s_art = new(RaceTemplates.GameArt);
    private static readonly Dictionary<int, RunFile> s_runs = new();

    public static RowArt Art => s_art.Value;

    public static RunFile For(int slope)
    {
        lock (s_runs)
        {
            if (!s_runs.TryGetValue(slope, out var run))
            {
                run = new SlopeBot(RaceCourse.Layout(slope, Art, Seed)).Search(Seed).Run;
                s_runs[slope] = run;
            }
            return run;
        }
    }
}

/// <summary>Keeps the skier's state after every movement tick of a simulation.</summary>
internal sealed class TickLog : IRaceObserver
{
    private readonly RaceSimulation _race;

    public TickLog(RaceSimulation race)
    {
        _race = race;
        race.Observer = this;
    }

    public List<SkierState> States { get; } = new();

    void IRaceObserver.Moved() => States.Add(_race.State);
}
