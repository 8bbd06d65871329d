using System.Globalization;

namespace PowderRun.Race;

/// <summary>What each of the 250 slopes is: its gates, its movement tick, and how a race's clock is written.</summary>
public static class SlopeRules
{
    /// <summary>Number of slopes.</summary>
    public const int Levels = 250;

    /// <summary>Gates of slope <paramref name="slope"/>; the last of them is the finish line.</summary>
    public static int Gates(int slope)
    {
        if (slope < 10)
            return 10;
        if (slope < 20)
            return 15;
        if (slope < 30)
            return 20;
        if (slope < 40)
            return 25;
        if (slope < 50)
            return 30;
        return 35;
    }

    /// <summary>Seconds between two skier movement ticks on slope <paramref name="slope"/>.</summary>
    public static float MoveSeconds(int slope)
    {
        if (slope < 5)
            return 0.03f;
        if (slope < 15)
            return 0.025f;
        if (slope < 25)
            return 0.0225f;
        if (slope < 35)
            return 0.02f;
        if (slope < 45)
            return 0.0175f;
        return 0.015f;
    }

    /// <summary>Minutes × 100 + seconds in one integer (1:05 is 105).</summary>
    public static int ToTimeCode(int minutes, int seconds) => minutes * 100 + seconds;

    /// <summary>
    /// Adds <paramref name="amount"/> seconds to a race clock of minutes and seconds, with one carry into
    /// the minutes (the amounts added are a few seconds: 0:58 and 3 give 1:01).
    /// </summary>
    public static void AddToClock(ref int minutes, ref int seconds, int amount)
    {
        seconds += amount;
        if (seconds >= 60)
        {
            minutes += 1;
            seconds -= 60;
        }
    }

    /// <summary>A time code as minutes, colon and two-digit seconds (105 is "1:05").</summary>
    public static string FormatTimeCode(int code) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", code / 100, code % 100);
}
