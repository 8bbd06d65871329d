namespace PowderRun.Race;

/// <summary>The race's scoring and collision rules as plain arithmetic, shared by the controller and tests.</summary>
public static class RaceRules
{
    /// <summary>Each side of a gate has a pole zone this wide; passing through it knocks the skier over.</summary>
    public const int PoleZone = 25;

    /// <summary>Seconds added to the clock for a missed gate or a missed finish line.</summary>
    public const int MissPenaltySeconds = 3;

    /// <summary>Trophy code earned by a finished run: 3 gold, 2 silver, 1 complete, 0 none (four or more misses).</summary>
    public static int TrophyForMisses(int missed) => missed switch
    {
        0 => 3,
        1 => 2,
        2 or 3 => 1,
        _ => 0,
    };

    /// <summary>
    /// Scores a finished run of slope <paramref name="level"/>: a stored code is never lowered, a code that
    /// reaches the stored one opens the next slope when this was the highest open one, and the run's time
    /// counts for the best time whenever the slope holds a code.
    /// </summary>
    public static void ScoreRun(int[] trophies, int[] times, ref int currentLevel, int level, int missed, int timeCode)
    {
        int earned = TrophyForMisses(missed);
        if (earned > 0 && earned >= trophies[level])
        {
            trophies[level] = earned;
            if (level == currentLevel)
                currentLevel = level + 1;
        }
        if (trophies[level] > 0 && (times[level] == 0 || timeCode < times[level]))
            times[level] = timeCode;
    }

    /// <summary>The skier at whole x <paramref name="s"/> is inside an element whose edges are exclusive.</summary>
    public static bool IsInside(int left, int width, int s) => left < s && left + width > s;

    /// <summary>A skier inside a gate clips a pole unless it is within [left + 25, right − 25).</summary>
    public static bool ClipsPole(int left, int width, int s) => left + PoleZone > s || left + width - PoleZone <= s;

    /// <summary>One unit toward the target per tick.</summary>
    public static int StepToward(int value, int target) =>
        value < target ? value + 1 : value > target ? value - 1 : value;

    /// <summary>The skier stays within the course's edges.</summary>
    public static float ClampX(float x) => Math.Clamp(x, -350f, 350f);
}
