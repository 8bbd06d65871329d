/*
 * Loads a recorded run, plays it through a new race simulation and turns the comparison into an
 * exit code: 0 for a match, 1 for a mismatch, 2 for a wrong argument count or a RunFileException.
 * Replay does no console output, so the simulation can be used apart from the command.
 */
using PowderRun.Race;

namespace PowderRun.Desktop.Tools;

/// <summary><c>simulate FILE.run</c>: replays a run headless and says whether it ends with the file's result.</summary>
public static class SimulateCommand
{
    public const string Usage = "usage: simulate FILE.run";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length != 1)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        RunFile run;
        try
        {
            run = RunFile.Load(args[0]);
        }
        catch (RunFileException e)
        {
            errors.WriteLine($"simulate: {args[0]}: {e.Message}");
            return 2;
        }

        var result = Replay(run);
        output.WriteLine($"slope {run.Slope} finish tick {result.FinishTick} result {result.Result} " +
            $"({RunText.Describe(result.Result)}), crashes {result.Crashes}");
        // Result and finish tick must both agree, so an equal result reached at another tick still
        // returns 1.
        if (result.Result == run.Result && result.FinishTick == run.Finish)
        {
            output.WriteLine("matches the file's result");
            return 0;
        }
        output.WriteLine($"does not match the file's result {run.Result} at tick {run.Finish}");
        return 1;
    }

    /// <summary>What a replay of the run gives.</summary>
    public static (RunResult Result, int FinishTick, int Crashes) Replay(RunFile run)
    {
        var race = new RaceSimulation(run.Course(), run.StartX);
        // The run is handed over before Start, and the outcome is read only once RunToFinish has
        // returned.
        race.Replay(run);
        race.Start(State.GlobalVars.GetLevelFlags(run.Slope));
        race.RunToFinish();
        return (new RunResult(race.TimeCode, race.FlagsMissed, RaceRules.TrophyForMisses(race.FlagsMissed)), race.FinishTick, race.Crashes);
    }
}
