namespace PowderRun.Race;

/// <summary>
/// The fastest time a slope can possibly be skied in, from its length alone: no race can show less. The
/// skier never moves down more than 5 units a tick, and before it reaches the finish row it must pass
/// every row before it, each at least the 40 units between rows high (the row pictures only add to that).
/// The game server refuses faster times, so this bound must stay below every real run.
/// </summary>
public static class FastestTime
{
    private static readonly Lazy<int[]> s_table = new(() =>
    {
        var table = new int[SlopeRules.Levels + 1];
        for (int slope = 1; slope <= SlopeRules.Levels; slope++)
            table[slope] = Compute(slope);
        return table;
    });

    /// <summary>Whole seconds on the race clock below which no finished run of <paramref name="slope"/> (1 to 250) can be.</summary>
    public static int Seconds(int slope) => s_table.Value[slope];

    private static int Compute(int slope)
    {
        var course = CourseMap.ForSlope(slope);
        int finish = 0;
        while (finish < course.ShownRows && course.Rows[finish].Code != CourseGenerator.MAP_Finish)
            finish++;
        // the finish row is reached once the skier is below the check line, at least 40 units a row further down
        int distance = RaceSimulation.FirstCheckY + RaceSimulation.SpaceBetweenRows * finish - RaceSimulation.StartSkierY + 1;
        int maxDown = 0;
        foreach (int speed in RaceSimulation.MaxYSpeed)
            maxDown = Math.Max(maxDown, speed);
        long ticks = (distance + maxDown - 1) / maxDown;
        // tick k runs k tick lengths after the start, and the clock counts whole seconds
        return (int)((ticks - 1) * RaceSimulation.TickMicrosFor(slope) / RaceSimulation.SecondMicros);
    }
}
