using BenchmarkDotNet.Attributes;
using PowderRun.Content;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Bench;

/// <summary>
/// The race's rules headless, on one core: 10,000 movement ticks (with their steering steps and clock
/// seconds) against a minimal loop doing only a tick's arithmetic, and a whole 35-gate race replayed.
/// </summary>
[MemoryDiagnoser]
public class RaceSimulationBench
{
    public const int Ticks = 10_000;

    private RaceCourse _open = null!;
    private RunFile _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A course with nothing in the skier's way and no finish: every tick is a plain movement tick.
        var rows = new List<RaceRow> { new(CourseGenerator.MAP_Start, -360, 720, 44) };
        for (int i = 0; i < 400; i++)
            rows.Add(new RaceRow(CourseGenerator.MAP_Tree, 300, 50, 100));
        _open = new RaceCourse(250, rows);
        // Slope 250: 35 gates at the fastest tick, as the checker's bot races it.
        _run = new SlopeBot(RaceCourse.Layout(250, RaceTemplates.GameArt(), 1)).Search(1).Run;
    }

    /// <summary>The least a tick can do: step the speed, move, clamp, compare with the next row.</summary>
    [Benchmark(Baseline = true)]
    public int MinimalTickLoop()
    {
        int x = 0, y = 273, speedX = 0, speedY = 1, check = 360;
        int rows = 0;
        for (int k = 0; k < Ticks; k++)
        {
            speedY = speedY < 5 ? speedY + 1 : speedY;
            speedX = speedX < (k & 3) - 1 ? speedX + 1 : speedX > (k & 3) - 1 ? speedX - 1 : speedX;
            y += speedY;
            x = Math.Clamp(x + speedX, -350, 350);
            if (y > check)
            {
                check += 140;
                rows++;
            }
        }
        return x + y + rows;
    }

    [Benchmark]
    public int MovementTicks()
    {
        var race = new RaceSimulation(_open);
        race.Start(35);
        race.SetRight(true);
        race.Advance((long)(Ticks - 1) * race.TickMicros);
        return race.SkierY;
    }

    [Benchmark]
    public int Full35GateRace()
    {
        var race = new RaceSimulation(_run.Course());
        race.Replay(_run);
        race.Start(GlobalVars.GetLevelFlags(250));
        race.RunToFinish();
        return race.FinishTick;
    }
}
