namespace PowderRun.Race;

/// <summary>
/// Decides whether a run file is a true race of a slope with a claimed result: the game's own course for
/// that slope, laid out with the game's pictures, and inputs that, replayed by the race's rules, finish
/// exactly as the file and the claim say.
/// </summary>
public static class RunCheck
{
    /// <summary>Null when the run is a race of <paramref name="slope"/> that gives this time and trophy; else why not, in one line.</summary>
    public static string? Refusal(RunFile run, int slope, int timeCode, int trophy)
    {
        if (run.Slope != slope)
            return $"the run is of slope {run.Slope}, not of slope {slope}";
        if (run.StartX != 0)
            return $"the run starts the skier at x {run.StartX}; every race starts at 0";
        var course = RaceCourse.Layout(slope, CourseArt.Standard, run.Seed).Rows;
        for (int r = 0; r < course.Count; r++)
        {
            // the start line is drawn across the course and tests nothing
            if (course[r].Code == CourseGenerator.MAP_Start)
                continue;
            if (run.Rows[r] != course[r])
                return $"row {r} of the run ({Describe(run.Rows[r])}) is not slope {slope}'s ({Describe(course[r])})";
        }
        var (result, finishTick) = Replay(run);
        if (result != run.Result || finishTick != run.Finish)
            return $"the run's inputs finish at tick {finishTick} with result {result}, not at tick {run.Finish} with {run.Result} as its result line says";
        if (result.TimeCode != timeCode || result.Trophy != trophy)
            return $"the run gives time {result.TimeCode} and trophy {result.Trophy}, not the time {timeCode} and trophy {trophy} sent with it";
        return null;
    }

    /// <summary>What the run's inputs give when the race's rules replay them, and the tick that tested the finish (−1: never).</summary>
    public static (RunResult Result, int FinishTick) Replay(RunFile run)
    {
        var race = new RaceSimulation(run.Course(), run.StartX);
        race.Replay(run);
        race.Start(SlopeRules.Gates(run.Slope));
        race.RunToFinish();
        return (new RunResult(race.TimeCode, race.FlagsMissed, RaceRules.TrophyForMisses(race.FlagsMissed)), race.FinishTick);
    }

    private static string Describe(RaceRow row) =>
        $"{CourseGenerator.RowName(row.Code)} at x {row.X}, {row.Width} by {row.Height}";
}
